using System.Numerics;
using Ombrelix.Engine;
using Map.Overlays;
using Ombrelix.Maps;

namespace Map.Radar;

/// <summary>
/// The radar pin: an upright image whose tip stands on its target marker, moved there on every map update.
/// With no target it hides.
/// </summary>
public sealed class DesignMarker : MapFollower
{
    /// <summary>Above the markers' layer, so that the pin stands over the site.</summary>
    public const float Height = 5f;

    public MapMarker? targetMarker;
    public MeshRenderer? pinRenderer;

    protected override void MapUpdated() => Follow();

    /// <summary>Puts the pin on its target (its tip at the marker's position) and shows it.</summary>
    public void Follow()
    {
        var map = Map;
        var shown = targetMarker is not null && map is not null && map.markers.items.Contains(targetMarker);
        if (pinRenderer is not null) pinRenderer.enabled = shown;
        if (!shown) return;
        var texture = RadarPinImages.RadarPin;
        var world = map!.GetWorldPosition(targetMarker!.longitude, targetMarker.latitude);
        // The quad lies flat in x–z with its corner at the origin, like the markers; its bottom edge is the tip.
        transform.position = world + new Vector3(-texture.Width / 2f, Height, 0f);
        transform.localScale = new Vector3(texture.Width, 1f, texture.Height);
    }
}
