/*
 * Collects the scene's renderers, decides which of them the camera can see, and appends those to
 * the draw list in sorted order. Build drives the work: FindCamera picks the view, OnScreen culls
 * by projected bounds, and DrawOrder sorts what is left. Both lists are scratch space that Build
 * empties at its start and end, so builds on one instance must not overlap.
 */
using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>Turns the world layer (camera and mesh renderers) into draw commands and tracks renderer visibility.</summary>
internal sealed class WorldRenderPass
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<(MeshRenderer renderer, Mesh mesh, Matrix4x4 world, int order)> _visible = new();

    /// <summary>
    /// List.Sort is not stable, so the position at which Build added an entry has to settle ties.
    /// The material is non-null here because Build admits only renderers that have one.
    /// </summary>
    private static readonly Comparison<(MeshRenderer renderer, Mesh mesh, Matrix4x4 world, int order)> DrawOrder = static (a, b) =>
    {
        var c = a.renderer.material!.renderQueue.CompareTo(b.renderer.material!.renderQueue);
        if (c != 0) return c;
        c = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
        return c != 0 ? c : a.order.CompareTo(b.order); // stable: hierarchy order breaks ties
    };

    public void Build(SceneManager scenes, DrawList list)
    {
        _renderers.Clear();
        _visible.Clear();
        // Inactive renderers are fetched too, so that they also receive SetVisible(false) below.
        scenes.FindAll(includeInactive: true, _renderers);
        var camera = FindCamera(scenes);
        if (camera is null)
        {
            foreach (var r in _renderers) r.SetVisible(false);
            _renderers.Clear();
            return;
        }
        list.ClearColor = camera.backgroundColor;
        var toScreen = camera.WorldToScreenMatrix;
        var view = camera.pixelRect;
        foreach (var r in _renderers)
        {
            var mesh = r.isActiveAndEnabled && r.material is not null ? r.GetComponent<MeshFilter>()?.mesh : null;
            var shown = mesh is not null && mesh.triangles.Length > 0;
            Matrix4x4 world = default;
            if (shown)
            {
                world = r.transform.localToWorldMatrix;
                // System.Numerics transforms row vectors, so the left matrix applies first: mesh
                // to world, then world to screen.
                shown = OnScreen(mesh!, world * toScreen, view);
            }
            r.SetVisible(shown);
            if (shown) _visible.Add((r, mesh!, world, _visible.Count));
        }
        _visible.Sort(DrawOrder);
        foreach (var (r, m, world, _) in _visible)
            list.Add(new DrawMesh(m, r.material!, world, toScreen));
        _renderers.Clear();
        _visible.Clear();
    }

    /// <summary>The first active and enabled camera.</summary>
    private static Camera? FindCamera(SceneManager scenes)
    {
        var first = scenes.FindFirst<Camera>(includeInactive: false);
        if (first is null || first.isActiveAndEnabled) return first;
        foreach (var c in scenes.FindAll<Camera>(includeInactive: false))
            if (c.isActiveAndEnabled) return c;
        return null;
    }

    /// <summary>
    /// Projects the eight corners of the mesh bounds and tests their screen rectangle against the
    /// view; touching an edge counts as visible. Depth is ignored, and no division by w takes
    /// place, so the matrix must be affine.
    /// </summary>
    private static bool OnScreen(Mesh mesh, Matrix4x4 toScreen, Rect view)
    {
        var (min, max) = mesh.Bounds();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            // Each bit of i picks min or max on one axis: i = 5 (binary 101) gives max.X, min.Y,
            // max.Z.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var s = Vector3.Transform(corner, toScreen);
            x0 = Math.Min(x0, s.X); y0 = Math.Min(y0, s.Y); x1 = Math.Max(x1, s.X); y1 = Math.Max(y1, s.Y);
        }
        return x1 >= view.xMin && x0 <= view.xMax && y1 >= view.yMin && y0 <= view.yMax;
    }
}
