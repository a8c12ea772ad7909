using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>
/// An orthographic camera. It looks along its transform's local +Z with local +Y up; a top-down map camera is
/// rotated 90° about X so that it looks down -Y with +Z up. Screen points are pixels with the origin at the
/// bottom left; their z is the distance along the view direction.
/// </summary>
public sealed class Camera : Component
{
    public static Camera? main => FindFirstObjectByType<Camera>();

    /// <summary>The rotation of a top-down map camera: 90° about X, looking down -Y with +Z up on the screen.</summary>
    public static readonly Quaternion TopDownRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>Half the height of the view in world units.</summary>
    public float orthographicSize { get; set; } = 5f;

    public Color backgroundColor { get; set; } = Color.white;

    /// <summary>The part of the screen this camera draws to, in 0..1 screen units.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);

    public float aspect => pixelRect.height <= 0 ? 1f : pixelRect.width / pixelRect.height;

    private (Vector3 right, Vector3 up, Vector3 forward) Axes()
    {
        var q = transform.rotation;
        return (Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (right, up, forward) = Axes();
        var d = world - transform.position;
        var px = pixelRect;
        var halfH = orthographicSize;
        var halfW = orthographicSize * aspect;
        var sx = (Vector3.Dot(d, right) / halfW + 1f) * 0.5f * px.width + px.x;
        var sy = (Vector3.Dot(d, up) / halfH + 1f) * 0.5f * px.height + px.y;
        return new Vector3(sx, sy, Vector3.Dot(d, forward));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (right, up, forward) = Axes();
        var px = pixelRect;
        var halfH = orthographicSize;
        var halfW = orthographicSize * aspect;
        var u = ((screen.X - px.x) / px.width * 2f - 1f) * halfW;
        var v = ((screen.Y - px.y) / px.height * 2f - 1f) * halfH;
        return transform.position + right * u + up * v + forward * screen.Z;
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (_, _, forward) = Axes();
        return new Ray(ScreenToWorldPoint(new Vector3(screen, 0)), forward);
    }

    /// <summary>Maps world points to screen pixels (x, y) and view depth (z): screen = world * M.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var (right, up, forward) = Axes();
            var px = pixelRect;
            var sx = px.width / (2f * orthographicSize * aspect);
            var sy = px.height / (2f * orthographicSize);
            var p = transform.position;
            var m = new Matrix4x4(
                right.X * sx, up.X * sy, forward.X, 0,
                right.Y * sx, up.Y * sy, forward.Y, 0,
                right.Z * sx, up.Z * sy, forward.Z, 0,
                0, 0, 0, 1);
            var origin = Vector3.Transform(-p, m);
            m.M41 = origin.X + px.x + px.width / 2f;
            m.M42 = origin.Y + px.y + px.height / 2f;
            m.M43 = origin.Z;
            return m;
        }
    }
}
