using Ombrelix.Engine;

namespace Map.Radar;

/// <summary>Screen pixels per world unit through the main camera (1 with the map's usual camera).</summary>
public static class WorldScale
{
    public static float PixelsPerUnit
    {
        get
        {
            var cam = Camera.main;
            if (cam is null || cam.orthographicSize <= 0) return 1f;
            return cam.pixelRect.height / (2f * cam.orthographicSize);
        }
    }
}
