using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>An infinite plane: the points p with dot(normal, p) + distance = 0.</summary>
public readonly record struct Plane(Vector3 normal, float distance)
{
    public static Plane FromPoint(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>True when the ray hits the plane in front of its origin; <paramref name="enter"/> is the distance along it.</summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-9f) { enter = 0; return false; }
        enter = -(Vector3.Dot(normal, ray.origin) + distance) / denom;
        return enter >= 0;
    }
}
