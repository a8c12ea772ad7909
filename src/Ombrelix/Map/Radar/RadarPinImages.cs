using Ombrelix.Engine;

namespace Map.Radar;

/// <summary>The images of the radar marker, the radar pin standing over it and the place pins, drawn in code.</summary>
public static class RadarPinImages
{
    public static readonly Color32 RadarColour = Color32.FromHex("#0E5AA7");
    public static readonly Color32 PlaceColour = Color32.FromHex("#E0483E");
    public static readonly Color32 PlaceHighlight = Color32.FromHex("#FF8A3D");

    // Drawn once per session: textures belong to the runtime that draws them.
    private static Core.ClientSession.HandOver Images => Core.ClientSession.Current.Hand;

    /// <summary>The pin of a place being registered, 24 × 32, in the accent colour.</summary>
    public static Texture2D NewPlacePin => Images.placeNew ??= Pin(24, 32, Color32.FromHex("#1A8CF7"), "new place pin");

    /// <summary>A ringed dot, 20 × 20: the radar's site.</summary>
    public static Texture2D RadarMarker => Images.radarMarker ??= Dot(20, RadarColour);

    /// <summary>A pin, 28 × 40, whose tip is the bottom centre: stands over the radar's site.</summary>
    public static Texture2D RadarPin => Images.radarPin ??= Pin(28, 40, RadarColour, "radar pin");

    /// <summary>Place pins by state: <c>PIN_STATUS_OFF</c> (0) normal, <c>PIN_STATUS_ON</c> (1) highlighted.</summary>
    public static Texture2D[] PlacePins => [Images.placeOff ??= Pin(24, 32, PlaceColour, "place pin"), Images.placeOn ??= Pin(24, 32, PlaceHighlight, "place pin on")];

    private static Texture2D Dot(int size, Color32 fill)
    {
        var t = new Texture2D(size, size) { name = "radar marker", filterMode = FilterMode.Bilinear };
        var white = new Color32(255, 255, 255);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - size / 2f;
            var dy = y + 0.5f - size / 2f;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            t.SetPixel(x, y, d <= size * 0.25f ? fill : d <= size * 0.45f ? white : d <= size * 0.5f ? fill : Color32.Transparent);
        }
        t.Apply();
        return t;
    }

    private static Texture2D Pin(int w, int h, Color32 fill, string name)
    {
        var t = new Texture2D(w, h) { name = name, filterMode = FilterMode.Bilinear };
        var white = new Color32(255, 255, 255);
        var headY = h - w / 2f;
        var headR = w / 2f - 1;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var dx = x + 0.5f - w / 2f;
            var dy = y + 0.5f - headY;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var stemHeight = headY - headR * 0.3f;
            var inStem = y < stemHeight && MathF.Abs(dx) <= (y / stemHeight) * headR * 0.55f;
            var c = d <= headR * 0.4f ? white : d <= headR || inStem ? fill : Color32.Transparent;
            t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }
}
