using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Map.Ombrelix;

/// <summary>Lays its object, a unit plane in x and y, over the map's tile surface.</summary>
public sealed class AlignToMap : Component
{
    protected override void Start()
    {
        var map = TileMap.instance;
        if (map is null) return;
        var size = map.tilesetSize;
        transform.localScale = new Vector3(size.X, size.Y, transform.localScale.Z);
        transform.localPosition = new Vector3(-size.X / 2, 0, size.Y / 2);
        transform.rotation = map.transform.rotation * Camera.TopDownRotation;
    }
}
