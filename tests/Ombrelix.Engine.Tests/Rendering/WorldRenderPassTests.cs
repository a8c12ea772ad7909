/*
 * Checks which mesh renderers end up in a draw list, in what order, and how they learn that they
 * came into view or left it. The helpers build a small world of one camera and unit quads, and
 * DrawnMeshes runs a render pass and returns the names of the meshes drawn. A pass also updates
 * isVisible and sends the visibility callbacks, so the tests change the world between passes and
 * compare.
 */
using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Rendering;

public sealed class WorldRenderPassTests : EngineTest
{
    /// <summary>
    /// Keeps the callbacks in order, true for visible and false for invisible, so that a repeated
    /// or missing one shows up.
    /// </summary>
    private sealed class VisibilityProbe : Component
    {
        public List<bool> Changes { get; } = new();
        protected internal override void OnBecameVisible() => Changes.Add(true);
        protected internal override void OnBecameInvisible() => Changes.Add(false);
    }

    private static Camera AddCamera()
    {
        var go = new GameObject("camera");
        go.transform.localPosition = new Vector3(0, 10, 0);
        go.transform.localRotation = Camera.TopDownRotation;
        var camera = go.AddComponent<Camera>();
        camera.backgroundColor = Color.black;
        return camera;
    }

    private static MeshRenderer AddQuad(string name, Vector3 position, int queue = 2000, int sorting = 0)
    {
        var go = new GameObject(name);
        go.transform.localPosition = position;
        // The mesh takes the object's name, which is how DrawnMeshes can tell which object was
        // drawn.
        go.AddComponent<MeshFilter>().mesh = Mesh.Quad(1, 1, name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.material = new Material("Unlit/Texture") { renderQueue = queue };
        renderer.sortingOrder = sorting;
        return renderer;
    }

    /// <summary>
    /// Every call is a complete pass with its visibility changes, so calling it twice is not the
    /// same as reading a result twice.
    /// </summary>
    private List<string> DrawnMeshes()
    {
        var list = new DrawList();
        Runtime.BuildDrawList(list);
        return list.Commands.OfType<DrawMesh>().Select(d => d.Mesh.name).ToList();
    }

    [Fact]
    public void Meshes_draw_in_render_queue_then_sorting_order_then_hierarchy_order()
    {
        AddCamera();
        // The quads are added out of order. Queue 3000 puts "overlay" last although it came first,
        // sorting order 1 puts "b" after the two with 0, and "a1" and "a2" tie and keep their
        // order in the hierarchy.
        AddQuad("overlay", Vector3.Zero, queue: 3000);
        AddQuad("b", Vector3.Zero, sorting: 1);
        AddQuad("a1", Vector3.Zero);
        AddQuad("a2", Vector3.Zero);

        Assert.Equal(["a1", "a2", "b", "overlay"], DrawnMeshes());
    }

    [Fact]
    public void Off_screen_inactive_and_material_less_renderers_are_not_drawn_and_hear_of_it()
    {
        AddCamera();
        var seen = AddQuad("seen", Vector3.Zero);
        var far = AddQuad("far", new Vector3(1000, 0, 0));
        var probe = far.gameObject.AddComponent<VisibilityProbe>();
        AddQuad("hidden", Vector3.Zero).gameObject.SetActive(false);
        AddQuad("bare", Vector3.Zero).material = null;

        Assert.Equal(["seen"], DrawnMeshes());
        Assert.True(seen.isVisible);
        // An object that was never in view gets no invisible callback at the first pass; only
        // changes are reported.
        Assert.Empty(probe.Changes);

        far.transform.localPosition = Vector3.Zero;
        Assert.Equal(2, DrawnMeshes().Count);
        far.transform.localPosition = new Vector3(-1000, 0, 0);
        // Called only for its effect: this pass notices that the quad has left the view.
        DrawnMeshes();
        Assert.Equal([true, false], probe.Changes);
    }

    [Fact]
    public void Without_an_enabled_camera_nothing_is_drawn()
    {
        var camera = AddCamera();
        var quad = AddQuad("q", Vector3.Zero);
        Assert.Single(DrawnMeshes());

        camera.enabled = false;
        Assert.Empty(DrawnMeshes());
        // Losing the camera counts as leaving the view, so the flag does not keep its value from
        // the last drawn pass.
        Assert.False(quad.isVisible);
    }

    [Fact]
    public void The_draw_list_clears_to_the_camera_background_and_ui_draws_after_the_world()
    {
        AddCamera();
        AddQuad("q", Vector3.Zero);
        Runtime.RenderUi += l => l.Add(new DrawRect(new Rect(0, 0, 10, 10), Color.white));
        var list = new DrawList();

        // The same list is filled twice. It must be emptied at the start of each build, or the
        // check below would find four commands instead of two.
        Runtime.BuildDrawList(list);
        Runtime.BuildDrawList(list);

        Assert.Equal(Color.black, list.ClearColor);
        Assert.Collection(list.Commands, c => Assert.IsType<DrawMesh>(c), c => Assert.IsType<DrawRect>(c));
    }
}
