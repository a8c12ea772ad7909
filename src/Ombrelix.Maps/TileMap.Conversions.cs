using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Maps;

public sealed partial class TileMap
{
    /// <summary>World position of a coordinate on the tile surface.</summary>
    public Vector3 GetWorldPosition(double lng, double lat)
    {
        var local = UnitToLocal(WebMercator.LongitudeToUnitX(WebMercator.WrapLongitude(lng)), WebMercator.LatitudeToUnitY(lat));
        return transform.TransformPoint(local);
    }

    /// <summary>World position of (x = longitude, y = latitude).</summary>
    public Vector3 GetWorldPosition(Vector2 lngLat) => GetWorldPosition(lngLat.X, lngLat.Y);

    /// <summary>The coordinate of a world point (projected onto the tile surface).</summary>
    public void GetCoordsByWorldPosition(Vector3 world, out double lng, out double lat)
    {
        var (ux, uy) = LocalToUnit(transform.InverseTransformPoint(world));
        lng = WebMercator.WrapLongitude(WebMercator.UnitXToLongitude(ux));
        lat = WebMercator.UnitYToLatitude(Math.Clamp(uy, 0, 1));
    }

    public Vector2 GetCoordsByWorldPosition(Vector3 world)
    {
        GetCoordsByWorldPosition(world, out var lng, out var lat);
        return new Vector2((float)lng, (float)lat);
    }

    /// <summary>Screen point (pixels, origin bottom left) of a coordinate, through the active camera.</summary>
    public Vector2 GetScreenPosition(double lng, double lat)
    {
        var cam = activeCamera;
        if (cam is null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(GetWorldPosition(lng, lat));
        return new Vector2(s.X, s.Y);
    }

    public Vector2 GetScreenPosition(Vector2 lngLat) => GetScreenPosition(lngLat.X, lngLat.Y);

    /// <summary>Where the camera ray through a screen point meets the map plane, within <paramref name="maxDistance"/>.</summary>
    public bool RaycastMap(Vector2 screenPoint, out Vector3 hit, float maxDistance = 100000f)
    {
        hit = default;
        var cam = activeCamera;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(screenPoint);
        var normal = Vector3.Transform(Vector3.UnitY, transform.rotation);
        var plane = Engine.Plane.FromPoint(normal, transform.position);
        if (!plane.Raycast(ray, out var enter) || enter > maxDistance) return false;
        hit = ray.GetPoint(enter);
        return true;
    }

    /// <summary>The coordinate under a screen point; false when the ray misses the map or leaves the Mercator square.</summary>
    public bool GetCoordsByScreen(Vector2 screenPoint, out double lng, out double lat)
    {
        lng = lat = 0;
        if (!RaycastMap(screenPoint, out var hit)) return false;
        var (ux, uy) = LocalToUnit(transform.InverseTransformPoint(hit));
        if (uy < 0 || uy > 1) return false;
        lng = WebMercator.WrapLongitude(WebMercator.UnitXToLongitude(ux));
        lat = WebMercator.UnitYToLatitude(uy);
        return true;
    }

    /// <summary>Fractional tile coordinates of a coordinate at the current zoom.</summary>
    public (double x, double y) CoordinatesToTile(double lng, double lat) => WebMercator.CoordinatesToTile(lng, lat, _zoom);

    /// <summary>The coordinate of fractional tile coordinates at the current zoom.</summary>
    public (double lng, double lat) TileToCoordinates(double tileX, double tileY)
    {
        var (lng, lat) = WebMercator.TileToCoordinates(tileX, tileY, _zoom);
        return (WebMercator.WrapLongitude(lng), lat);
    }

    /// <summary>The coordinates seen through the camera: west, south, east, north (east may exceed 180 across the date line).</summary>
    public (double west, double south, double east, double north) GetViewBounds()
    {
        if (!TryViewUnitBounds(out var minX, out var minY, out var maxX, out var maxY))
            return (longitude, latitude, longitude, latitude);
        return (WebMercator.UnitXToLongitude(minX), WebMercator.UnitYToLatitude(Math.Min(maxY, 1)),
            WebMercator.UnitXToLongitude(maxX), WebMercator.UnitYToLatitude(Math.Max(minY, 0)));
    }

    /// <summary>True when a coordinate is inside the camera's view of the map.</summary>
    public bool InMapView(double lng, double lat)
    {
        var cam = activeCamera;
        if (cam is null) return false;
        var s = cam.WorldToScreenPoint(GetWorldPosition(lng, lat));
        return cam.pixelRect.Contains(new Vector2(s.X, s.Y));
    }

    /// <summary>Bounding box, in unit Mercator coordinates (x not wrapped), of the camera's view of the map plane.</summary>
    internal bool TryViewUnitBounds(out double minX, out double minY, out double maxX, out double maxY)
    {
        minX = minY = double.MaxValue;
        maxX = maxY = double.MinValue;
        var cam = activeCamera;
        if (cam is null) return false;
        var r = cam.pixelRect;
        Span<Vector2> corners = [new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax)];
        foreach (var corner in corners)
        {
            if (!RaycastMap(corner, out var hit, float.MaxValue)) return false;
            var (ux, uy) = LocalToUnit(transform.InverseTransformPoint(hit));
            minX = Math.Min(minX, ux); maxX = Math.Max(maxX, ux);
            minY = Math.Min(minY, uy); maxY = Math.Max(maxY, uy);
        }
        return true;
    }
}
