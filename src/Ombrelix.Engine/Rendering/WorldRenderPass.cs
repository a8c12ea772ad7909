using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>Turns the world layer (camera and mesh renderers) into draw commands and tracks renderer visibility.</summary>
internal static class WorldRenderPass
{
    public static void Build(SceneManager scenes, DrawList list)
    {
        var camera = scenes.FindFirst<Camera>(includeInactive: false);
        var renderers = scenes.FindAll<MeshRenderer>(includeInactive: true);
        if (camera is null)
        {
            foreach (var r in renderers) r.SetVisible(false);
            return;
        }
        list.ClearColor = camera.backgroundColor;
        var toScreen = camera.WorldToScreenMatrix;
        var view = camera.pixelRect;
        var visible = new List<(MeshRenderer r, Mesh m, Matrix4x4 world)>();
        foreach (var r in renderers)
        {
            var mesh = r.GetComponent<MeshFilter>()?.mesh;
            var shown = r.isActiveAndEnabled && r.material is not null && mesh is not null && mesh.triangles.Length > 0;
            Matrix4x4 world = default;
            if (shown)
            {
                world = r.transform.localToWorldMatrix;
                shown = OnScreen(mesh!, world * toScreen, view);
            }
            r.SetVisible(shown);
            if (shown) visible.Add((r, mesh!, world));
        }
        foreach (var (r, m, world) in visible.OrderBy(v => v.r.material!.renderQueue).ThenBy(v => v.r.sortingOrder))
            list.Add(new DrawMesh(m, r.material!, world, toScreen));
    }

    private static bool OnScreen(Mesh mesh, Matrix4x4 toScreen, Rect view)
    {
        var (min, max) = mesh.Bounds();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var s = Vector3.Transform(corner, toScreen);
            x0 = Math.Min(x0, s.X); y0 = Math.Min(y0, s.Y); x1 = Math.Max(x1, s.X); y1 = Math.Max(y1, s.Y);
        }
        return x1 >= view.xMin && x0 <= view.xMax && y1 >= view.yMin && y0 <= view.yMax;
    }
}
