using Map.Overlays;
using System.Numerics;
using Ombrelix.Desktop.Rendering.Shaders;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Showcase;

/// <summary>The world layer of the showcase: a point-filtered checker plane and radar coverage overlays.</summary>
public static class ShowcaseWorld
{
    /// <summary>Texels of the checker texture per side.</summary>
    public const int CheckerTexels = 16;

    /// <summary>Screen pixels per texel; the camera shows one world unit per pixel.</summary>
    public const int TexelPixels = 16;

    public static readonly Color32 CheckerDark = new(26, 140, 247);
    public static readonly Color32 CheckerLight = new(232, 244, 255);
    public static readonly Color32 CheckerMark = new(214, 69, 69);

    /// <summary>The bottom left corner of the plane in engine screen pixels: centred between the two panels.</summary>
    public static Vector2 PlaneOrigin(int screenWidth) => new(MathF.Round(ShowcaseLayout.MiddleX(screenWidth) - PlaneSize / 2f), 136);

    public static int PlaneSize => CheckerTexels * TexelPixels;

    /// <summary>The colour of texel (tx, ty), row 0 at the bottom: a checker with one red texel at (1, 1).</summary>
    public static Color32 Texel(int tx, int ty) =>
        tx == 1 && ty == 1 ? CheckerMark : ((tx + ty) & 1) == 0 ? CheckerDark : CheckerLight;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#EEF2F6");
        cam.AddComponent<PixelCamera>();
        PixelCamera.Fit(camera);
        // The phone layout has no free area between its panels for the world objects.
        if (!LayoutMode.IsDesktop) return;

        var texture = new Texture2D(CheckerTexels, CheckerTexels) { name = "Checker", filterMode = FilterMode.Point };
        for (var y = 0; y < CheckerTexels; y++)
            for (var x = 0; x < CheckerTexels; x++)
                texture.SetPixel(x, y, Texel(x, y));
        texture.Apply();

        var plane = new GameObject("Checker Plane");
        plane.AddComponent<MeshFilter>().mesh = Mesh.Quad(PlaneSize, PlaneSize, "Checker");
        plane.AddComponent<MeshRenderer>().material = new Material("Unlit/Texture") { mainTexture = texture };
        plane.AddComponent<FollowScreenEdge>();

        var coverage = new Material(RadarCoverageRoutine.ShaderName) { renderQueue = 3000 };
        coverage.SetInt(ShaderParameters.Coverage.Count, 2);
        coverage.SetColor(ShaderParameters.Coverage.FillColor, Color.FromHex("#1A8CF7").WithAlpha(0.12f));
        coverage.SetColor(ShaderParameters.Coverage.BorderColor, Color.FromHex("#1A8CF7").WithAlpha(0.85f));
        var ring = new Material(RingRoutine.ShaderName) { renderQueue = 3001 };
        ring.SetColor(ShaderParameters.Ring.Color, Color.FromHex("#D64545").WithAlpha(0.9f));
        ring.SetInt(ShaderParameters.Ring.Count, 1);
        var overlay = new GameObject("Coverage");
        overlay.AddComponent<MeshFilter>().mesh = Mesh.Quad(1, 1, "Overlay");
        overlay.AddComponent<MeshRenderer>().material = coverage;
        var ringObject = new GameObject("Ring");
        ringObject.AddComponent<MeshFilter>().mesh = Mesh.Quad(1, 1, "Overlay");
        ringObject.AddComponent<MeshRenderer>().material = ring;
        var follow = overlay.AddComponent<CoverageLayout>();
        follow.Coverage = coverage;
        follow.Ring = ring;
    }
}

/// <summary>Keeps the checker plane at its place relative to the right edge of the window.</summary>
public sealed class FollowScreenEdge : Component
{
    protected override void LateUpdate()
    {
        var o = ShowcaseWorld.PlaneOrigin(Screen.width);
        transform.position = new Vector3(o.X, 0, o.Y);
    }
}

/// <summary>Places the coverage discs and the ring above the checker plane. Their carrier quads sit at the origin, on screen.</summary>
public sealed class CoverageLayout : Component
{
    public Material? Coverage { get; set; }
    public Material? Ring { get; set; }

    protected override void LateUpdate()
    {
        var plane = ShowcaseWorld.PlaneOrigin(Screen.width);
        var cx = plane.X + ShowcaseWorld.PlaneSize / 2f;
        var cy = plane.Y + ShowcaseWorld.PlaneSize + 220f;
        // The showcase camera draws one pixel per world unit: borders of 2 and 1.5 pixels.
        Coverage?.SetVectorArray(ShaderParameters.Coverage.Centers, [new Vector4(cx - 80, 0, cy, 0), new Vector4(cx + 90, 0, cy + 10, 0)]);
        Coverage?.SetFloatArray(ShaderParameters.Coverage.Radii, [148f, 118f]);
        Coverage?.SetFloatArray(ShaderParameters.Coverage.OuterRadii, [150f, 120f]);
        Ring?.SetVectorArray(ShaderParameters.Ring.Centers, [new Vector4(cx - 80, 0, cy, 0)]);
        Ring?.SetFloat(ShaderParameters.Ring.Radius, 74.25f);
        Ring?.SetFloat(ShaderParameters.Ring.OuterRadius, 75.75f);
    }
}
