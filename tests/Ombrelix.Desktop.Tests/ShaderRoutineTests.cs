/*
 * Runs the shader routines on the CPU against a recording context and inspects the geometry they
 * emit. Each test fills a Material, calls Draw with a mesh and a top-down camera matrix, then
 * reads the vertices from the context's buffer and the order of texture and union calls from its
 * list. Discs and rings are judged by painted area, through GeometryCoverage. The last test covers
 * how ShaderRoutines maps a shader name to a routine.
 */
using System.Numerics;
using P = Map.Overlays.ShaderParameters;
using Ombrelix.Desktop.Rendering.Geometry;
using Ombrelix.Desktop.Rendering.Shaders;
using Ombrelix.Engine;
using EngineTexture = Ombrelix.Engine.Texture2D;

namespace Ombrelix.Desktop.Tests;

public class ShaderRoutineTests
{
    /// <summary>
    /// Stands in for the renderer: shapes are built into a real GeometryBuffer, while state changes
    /// are only noted as strings.
    /// </summary>
    private sealed class RecordingContext : IWorldDrawContext
    {
        public GeometryBuffer Buffer { get; } = new();
        public ShapeBuilder Shapes { get; }
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Shapes writes into the same buffer the tests read, so both ways of adding geometry end
        /// up in one place.
        /// </summary>
        public RecordingContext() => Shapes = new ShapeBuilder(Buffer);

        public void UseTexture(EngineTexture? texture) => Calls.Add(texture is null ? "solid" : "texture " + texture.name);
        public bool UseIndexedTexture(EngineTexture texture, Color32[] palette)
        {
            Calls.Add($"indexed {texture.name} {palette.Length}");
            // Reports false for a released texture.
            return !texture.IsReleased;
        }
        public void BeginUnion() => Calls.Add("begin union");
        public void EndUnion() => Calls.Add("end union");
    }

    /// <summary>A top-down camera matrix: world (x, z) to screen pixels at <paramref name="scale"/> pixels per unit.</summary>
    private static Matrix4x4 TopDown(float scale, Vector2 offset) => new(
        scale, 0, 0, 0,
        0, 0, 1, 0,
        0, scale, 0, 0,
        offset.X, offset.Y, 0, 1);

    [Fact]
    public void Textured_mesh_goes_through_both_matrices_with_v_flipped_and_tinted_vertex_colours()
    {
        var texture = new EngineTexture(2, 2) { name = "t" };
        var mesh = Mesh.Quad(2, 1);
        // One colour per corner: red for vertex 0 to show the tint, and zero alpha for vertex 3 to
        // show that transparency survives it.
        mesh.colors = [new Color32(255, 0, 0), new Color32(255, 255, 255), new Color32(255, 255, 255), new Color32(255, 255, 255, 0)];
        var material = new Material("Unlit/Texture") { mainTexture = texture, color = new Color(1, 1, 1, 0.5f) };
        // The local matrix is applied before the camera's; in the other order the translation
        // would not be scaled by 4.
        var local = Matrix4x4.CreateTranslation(10, 0, 20);
        var ctx = new RecordingContext();

        new UnlitMeshRoutine().Draw(new DrawMesh(mesh, material, local, TopDown(4, new Vector2(100, 50))), ctx);

        Assert.Equal(["texture t"], ctx.Calls);
        var v = ctx.Buffer.Vertices;
        // Vertex 2 is local (2, 0, 1): world (12, 0, 21), screen (100 + 48, 50 + 84).
        Assert.Equal(new Microsoft.Xna.Framework.Vector3(148, 134, 0), v[2].Position);
        // The mesh's v runs upwards and the texture's downwards, so the top corner gets v = 0 and
        // the bottom one v = 1.
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(1, 0), v[2].TextureCoordinate);
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(0, 1), v[0].TextureCoordinate);
        // Red at half opacity, premultiplied; a transparent vertex stays fully transparent.
        Assert.Equal((0, 0), (v[0].Color.G, v[0].Color.B));
        // 255 × 0.5 = 127.5, so either rounding is accepted. Premultiplying makes red equal to
        // alpha.
        Assert.InRange(v[0].Color.R, 127, 128);
        Assert.Equal(v[0].Color.R, v[0].Color.A);
        Assert.Equal(0, v[3].Color.A);
        // The routine must keep the mesh's triangle order unchanged.
        Assert.Equal(mesh.triangles.Select(i => i), ctx.Buffer.Indices.ToArray());
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(40f)]
    public void Coverage_discs_scale_with_the_map_out_to_their_outer_radius(float scale)
    {
        var material = new Material(RadarCoverageRoutine.ShaderName);
        // The arrays hold two discs but the count below is 1, so the one at (500, 500) must leave
        // no vertices.
        material.SetVectorArray(P.Coverage.Centers, [new Vector4(10, 0, 20, 0), new Vector4(500, 0, 500, 0)]);
        material.SetFloatArray(P.Coverage.Radii, [47f, 77f]);
        material.SetFloatArray(P.Coverage.OuterRadii, [50f, 80f]);
        material.SetInt(P.Coverage.Count, 1);
        material.SetColor(P.Coverage.FillColor, Color.white);
        material.SetColor(P.Coverage.BorderColor, Color.white);
        var ctx = new RecordingContext();

        // The mesh is only 1 × 1, far smaller than the disc: the size has to come from the
        // material's arrays, not from the quad.
        new RadarCoverageRoutine().Draw(new DrawMesh(Mesh.Quad(1, 1), material, Matrix4x4.Identity, TopDown(scale, new Vector2(7, 9))), ctx);

        Assert.Equal(["solid", "begin union", "end union"], ctx.Calls);
        // Only the first disc (count 1): all geometry within its radius (plus the edge ramp) around its centre.
        var center = new Vector2(7 + 10 * scale, 9 + 20 * scale);
        // The outer radius of 50 units becomes 25, 100 or 2000 px at the three scales.
        var r = 50 * scale;
        foreach (var v in ctx.Buffer.Vertices.ToArray())
            Assert.InRange(Vector2.Distance(new Vector2(v.Position.X, v.Position.Y), center), 0, r + 1.5f);
        // Fill and border are both opaque white, so together they must paint one full disc of area
        // πr². A gap between them, or an overlap, would change the sum.
        Assert.InRange(GeometryCoverage.Of(ctx.Buffer), Math.PI * r * r * 0.99, Math.PI * r * r * 1.01);
    }

    [Fact]
    public void Ring_lies_between_its_radius_and_its_outer_radius()
    {
        var material = new Material(RingRoutine.ShaderName);
        material.SetVectorArray(P.Ring.Centers, [Vector4.Zero]);
        material.SetInt(P.Ring.Count, 1);
        // Thirds cancel against the camera scale of 3: the ring runs from 299 to 301 px, a band 2
        // px wide.
        material.SetFloat(P.Ring.Radius, 299 / 3f);
        material.SetFloat(P.Ring.OuterRadius, 301 / 3f);
        material.SetColor(P.Ring.Color, Color.white);
        var ctx = new RecordingContext();

        new RingRoutine().Draw(new DrawMesh(Mesh.Quad(1, 1), material, Matrix4x4.Identity, TopDown(3, Vector2.Zero)), ctx);

        // 301² − 299² = 1200, so the ring should paint about 3770 square pixels.
        var ideal = Math.PI * (301 * 301 - 299 * 299);
        Assert.InRange(GeometryCoverage.Of(ctx.Buffer), ideal * 0.99, ideal * 1.01);
    }

    [Fact]
    public void Unknown_shaders_draw_as_unlit_meshes_and_registered_ones_replace_them()
    {
        var routines = new ShaderRoutines();
        // An unregistered name resolves to the shared fallback instance, not to null or an
        // exception.
        Assert.Same(routines.Fallback, routines.Resolve("Custom/Unknown"));
        var custom = new RingRoutine();
        // Registering after the name was already resolved must still take effect on the next
        // lookup.
        routines.Register("Custom/Unknown", custom);
        Assert.Same(custom, routines.Resolve("Custom/Unknown"));
        Assert.IsType<RadarCoverageRoutine>(routines.Resolve(RadarCoverageRoutine.ShaderName));
    }
}
