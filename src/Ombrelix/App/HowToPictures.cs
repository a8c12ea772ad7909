/*
 * Draws the how-to illustrations from rounded rectangles and text labels. Draw chooses the picture
 * and passes the area to one private method, which places its pieces through Shape and Kit.
 * Positions are offsets from the middle of the area, and overlapping pieces are added back to
 * front, so the order of the calls matters. The map, the swatches and the mail picture take their
 * rain colours from RainLevels, so a change there shows in all of them.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Web.HowTo;
using Ui.Views;
using Ui;

namespace App;

/// <summary>Simple drawn pictures for the how-to pages.</summary>
public static class HowToPictures
{
    /// <summary>The rain colours of levels 1 to 6, as the map draws them.</summary>
    public static readonly Color32[] RainLevels =
    [
        new(160, 200, 255, 255), new(40, 80, 255, 255), new(240, 240, 0, 255),
        new(255, 133, 27, 255), new(255, 0, 0, 255), new(160, 0, 160, 255),
    ];

    /// <summary>
    /// Runs parallel to RainLevels: Swatches uses one index for both, so a new colour needs a name
    /// at the same position.
    /// </summary>
    private static readonly string[] LevelNames = ["HowToLevel1", "HowToLevel2", "HowToLevel3", "HowToLevel4", "HowToLevel5", "HowToLevel6"];

    /// <summary>
    /// Adds new objects and removes none, so a second call on the same area stacks another picture
    /// on the first. A picture without a case draws nothing.
    /// </summary>
    public static void Draw(HowToContent.Picture picture, Transform area)
    {
        switch (picture)
        {
            case HowToContent.Picture.Map: MapWithRain(area, pin: false); break;
            case HowToContent.Picture.Slider: Slider(area); break;
            case HowToContent.Picture.Points: MapWithRain(area, pin: true); break;
            case HowToContent.Picture.RainColours: Swatches(area); break;
            case HowToContent.Picture.Alerts: Mail(area); break;
        }
    }

    /// <summary>
    /// A radius of half the height rounds the ends fully, and on a square it gives a circle, as
    /// with size 28 and radius 14.
    /// </summary>
    private static Image Shape(Transform parent, Color colour, Vector2 position, Vector2 size, float radius = 0, Vector2? anchor = null)
    {
        var image = Kit.Rect("Shape", parent).AddComponent<Image>();
        Kit.Place(image, anchor ?? new Vector2(0.5f, 0.5f), position, size);
        image.color = colour;
        image.cornerRadius = radius;
        image.raycastTarget = false;
        return image;
    }

    private static void MapWithRain(Transform area, bool pin)
    {
        Shape(area, Color.FromHex("#CFE3EE"), Vector2.Zero, new Vector2(440, 200), Theme.CornerRadius);
        Shape(area, Color.FromHex("#E3EEDB"), new Vector2(-60, -10), new Vector2(260, 150), 60);
        Shape(area, Color.FromHex("#E3EEDB"), new Vector2(120, 30), new Vector2(160, 110), 50);
        // The four rain shapes shrink from 150 by 90 to 18 by 12 with nearly the same centre, so
        // each weaker level stays visible as a ring around the stronger one.
        Shape(area, (Color)RainLevels[0], new Vector2(-40, 10), new Vector2(150, 90), 45);
        Shape(area, (Color)RainLevels[1], new Vector2(-30, 12), new Vector2(90, 56), 28);
        Shape(area, (Color)RainLevels[2], new Vector2(-24, 14), new Vector2(44, 28), 14);
        Shape(area, (Color)RainLevels[3], new Vector2(-20, 15), new Vector2(18, 12), 6);
        if (!pin) return;
        Shape(area, Theme.Accent, new Vector2(110, 40), new Vector2(28, 28), 14);
        Shape(area, Color.white, new Vector2(110, 40), new Vector2(10, 10), 5);
        // The card shares the marker's x of 110 and sits 80 units from it, which makes the amount
        // read as belonging to that point.
        var card = Shape(area, Color.white, new Vector2(110, -40), new Vector2(140, 56), Theme.ControlRadius);
        card.shadowSize = 6;
        var amount = Kit.Label(card.transform, "12.5 mm / h", Theme.ButtonSize, bold: true, alignment: TextAnchor.MiddleCenter, name: "Amount");
        amount.rectTransform.Stretch();
    }

    private static void Slider(Transform area)
    {
        Shape(area, Theme.Lines, new Vector2(0, 0), new Vector2(400, 8), 4);
        // The fill must end under the knob: centred at -60 and 280 wide, it runs from -200, the
        // start of the track, to 80, where the knob is placed.
        Shape(area, Theme.Accent, new Vector2(-60, 0), new Vector2(280, 8), 4);
        Shape(area, Theme.Accent, new Vector2(80, 0), new Vector2(28, 28), 14).shadowSize = 4;
        string[] marks = ["−60", "−30", "now", "+30"];
        for (var i = 0; i < marks.Length; i++)
        {
            var label = Kit.Label(area, marks[i], Theme.CaptionSize, alignment: TextAnchor.MiddleCenter, name: "Mark");
            label.color = Theme.Muted;
            // Four marks need three gaps over the 400-wide track, so they fall at about -200, -67,
            // 67 and 200. The knob at 80 therefore stands just past "now".
            Kit.Place(label, new Vector2(0.5f, 0.5f), new Vector2(-200 + i * 400f / 3, -32), new Vector2(60, 20));
        }
        Shape(area, Theme.Accent, new Vector2(-170, 48), new Vector2(40, 40), 20);
        var play = Kit.Label(area, "▶", Theme.ButtonSize, alignment: TextAnchor.MiddleCenter, name: "Play");
        play.color = Color.white;
        // Placed 2 units to the side of the disc's centre at -170, so moving the button means
        // changing both positions.
        Kit.Place(play, new Vector2(0.5f, 0.5f), new Vector2(-168, 48), new Vector2(40, 40));
        var time = Kit.Label(area, "18:42", Theme.DisplaySize, bold: true, alignment: TextAnchor.MiddleLeft, name: "Time");
        Kit.Place(time, new Vector2(0.5f, 0.5f), new Vector2(-60, 48), new Vector2(160, 40));
    }

    private static void Swatches(Transform area)
    {
        for (var i = 0; i < RainLevels.Length; i++)
        {
            // Each column is 80 wide: a 64-wide swatch leaves a gap of 16, and a 78-wide label
            // keeps 2 units clear of its neighbour.
            var x = -200 + i * 80f;
            Shape(area, (Color)RainLevels[i], new Vector2(x + 32, 24), new Vector2(64, 64), Theme.ControlRadius);
            var label = Kit.Label(area, "", Theme.CaptionSize, alignment: TextAnchor.UpperCenter, name: "Level");
            // The label is created empty because its wording comes from this binding.
            LocalizedText.Bind(label, LevelNames[i]);
            Kit.Place(label, new Vector2(0.5f, 0.5f), new Vector2(x + 32, -32), new Vector2(78, 32));
        }
    }

    private static void Mail(Transform area)
    {
        var envelope = Shape(area, Color.white, new Vector2(-40, 0), new Vector2(200, 130), Theme.ControlRadius);
        envelope.borderColor = Theme.Lines;
        envelope.borderWidth = 2;
        envelope.shadowSize = 6;
        var flap = Kit.Label(envelope.transform, "@", 56, bold: true, alignment: TextAnchor.MiddleCenter, name: "Flap");
        flap.color = Theme.Accent;
        flap.rectTransform.Stretch();
        // The envelope's edges lie at x 60 and y 65, so this disc, centred at 70 and 56, overlaps
        // its corner like a badge. The "!" below repeats the same position and size to stay
        // centred on it.
        Shape(area, Theme.Danger, new Vector2(70, 56), new Vector2(40, 40), 20);
        var count = Kit.Label(area, "!", Theme.TitleSize, bold: true, alignment: TextAnchor.MiddleCenter, name: "Count");
        count.color = Color.white;
        Kit.Place(count, new Vector2(0.5f, 0.5f), new Vector2(70, 56), new Vector2(40, 40));
        Shape(area, (Color)RainLevels[2], new Vector2(150, -20), new Vector2(80, 50), 25);
        Shape(area, (Color)RainLevels[4], new Vector2(150, -20), new Vector2(36, 22), 11);
    }
}
