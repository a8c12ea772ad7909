using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Map.Radar;

/// <summary>
/// The radar pin: an upright image whose tip stands on its target marker, moved there on every map update.
/// With no target it hides.
/// </summary>
public sealed class DesignMarker : Component
{
    /// <summary>Above the markers' layer, so that the pin stands over the site.</summary>
    public const float Height = 5f;

    public MapMarker? targetMarker;
    public TileMap? map;
    public MeshRenderer? pinRenderer;

    protected override void Start()
    {
        if (map is not null) map.OnMapUpdated += Follow;
        Follow();
    }

    protected override void OnDestroy()
    {
        if (map is not null) map.OnMapUpdated -= Follow;
    }

    /// <summary>Puts the pin on its target (its tip at the marker's position) and shows it.</summary>
    public void Follow()
    {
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
