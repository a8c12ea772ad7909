using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Showcase;

/// <summary>Keeps a top-down camera at one world unit per pixel, world (x, z) = screen (x, y).</summary>
public sealed class PixelCamera : Component
{
    public const float Height = 10f;

    protected override void LateUpdate() => Fit(GetComponent<Camera>()!);

    public static void Fit(Camera camera)
    {
        camera.orthographicSize = Screen.height / 2f;
        camera.transform.position = new Vector3(Screen.width / 2f, Height, Screen.height / 2f);
        camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    }
}
