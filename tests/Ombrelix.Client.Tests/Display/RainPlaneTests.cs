/*
 * Tests the planes that draw rain and screening masks, mostly through CloudScript on a bare map
 * screen. Grids go in as encoded records, and the tests read back the plane's texture, its palette
 * and mesh, and counters for painting and versions. The counters matter as much as the pixels: a
 * plane skips work when its records and size are unchanged, defers painting while out of view, and
 * can take a picture decoded ahead for a later time. SetRainArea or SetSreeningArea creates a
 * cluster's plane on first use, so it is looked up after that call.
 */
using System.Numerics;
using Cloud;
using Cloud.Model;
using Cloud.View;
using Map.Demo;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Display;

public sealed class RainPlaneTests
{
    /// <summary>A small grid around Osaka: 10 columns of 0.003°, 8 rows of 0.0025°.</summary>
    internal static MapInfo SmallGrid() => new()
    {
        minLon = 135.49f, maxLon = 135.49f + 9.9f * 0.003f, lonMesh = 0.003f,
        minLat = 34.68f, maxLat = 34.68f + 7.9f * 0.0025f, latMesh = 0.0025f,
    };

    /// <summary>
    /// Takes row first, then column, whereas the texture is read by x and y: record (7, 9, 6) is
    /// found at GetIndex(9, 7).
    /// </summary>
    internal static byte[] Records(params (int row, int column, int level)[] records) => RainDemo.Encode(records);

    /// <summary>
    /// The manager is created under the screen's runtime, so a fixture must already exist.
    /// </summary>
    private static CloudScript Manager(MapScreenFixture screen)
    {
        var go = new GameObject("Cloud");
        return go.AddComponent<CloudScript>();
    }

    /// <summary>
    /// One degree / 0.003 is 333.3, which gives 334 columns, while one degree / 0.0025 is a whole
    /// 400 and gains no extra row.
    /// </summary>
    [Fact]
    public void Grid_size_rounds_a_partial_cell_up()
    {
        var grid = new MapInfo { minLon = 135.0f, maxLon = 136.0f, lonMesh = 0.003f, minLat = 34f, maxLat = 35f, latMesh = 0.0025f };
        Assert.Equal(334, BaseDrawView.GridWidth(grid));
        Assert.Equal(400, BaseDrawView.GridHeight(grid));
    }

    [Fact]
    public void Records_paint_their_level_only_inside_the_grid_and_each_draw_starts_clear()
    {
        using var screen = new MapScreenFixture();
        var clouds = Manager(screen);
        // The extent covers 9.9 by 7.9 cells, which rounds up to 10 by 8. Ending short of a whole
        // cell keeps float error from tipping the count over.
        var grid = SmallGrid();
        // Three of the seven records should paint: (0, 0, 1), (7, 9, 6) and (3, 2, 4). The rest
        // have a level of 0 or 7, or lie in column 10 or row 8, one past the end.
        clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, Records((0, 0, 1), (7, 9, 6), (2, 3, 0), (2, 4, 7), (1, 10, 3), (8, 1, 3), (3, 2, 4)));
        var plane = clouds.RainPlanes["c"];
        var tex = plane.PlaneTexture!;

        Assert.Equal((10, 8, TextureFormat.R8, FilterMode.Point), (tex.Width, tex.Height, tex.format, tex.filterMode));
        var painted = new Dictionary<(int, int), byte>();
        for (var y = 0; y < tex.Height; y++)
            for (var x = 0; x < tex.Width; x++)
                if (tex.GetIndex(x, y) != 0) painted[(x, y)] = tex.GetIndex(x, y);
        // Levels 0 and 7 and cells beyond the last column or row draw nothing.
        Assert.Equal(new Dictionary<(int, int), byte> { [(0, 0)] = 1, [(9, 7)] = 6, [(2, 3)] = 4 }, painted);
        var material = plane._meshRenderer!.material!;
        Assert.Same(tex, material.mainTexture);
        Assert.Equal(new Color32(160, 0, 160, 255), material.palette![6]);
        // Index 0 is transparent, so cells without rain let the map show through.
        Assert.Equal(0, material.palette[0].a);

        var version = tex.Version;
        // An empty payload is a valid dry grid: the same plane and texture are cleared, and the
        // version goes up so that the change is sent.
        clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, []);
        Assert.Same(plane, clouds.RainPlanes["c"]);
        Assert.Same(tex, plane.PlaneTexture);
        Assert.True(tex.Indices.ToArray().All(b => b == 0));
        Assert.True(tex.Version > version);
    }

    [Fact]
    public void A_mask_paints_screened_cells_grey_and_nothing_else()
    {
        using var screen = new MapScreenFixture();
        var clouds = Manager(screen);
        // In a mask only value 1 counts as screened; the 2 in row 1, column 2 leaves its cell
        // empty.
        clouds.SetSreeningArea("c", SmallGrid(), Records((1, 1, 1), (1, 2, 2)));
        var tex = clouds.ScreeningPlanes["c"].PlaneTexture!;
        Assert.Equal(1, tex.GetIndex(1, 1));
        Assert.Equal(0, tex.GetIndex(2, 1));
        Assert.Equal(new Color32(200, 200, 200, 255), clouds.ScreeningPlanes["c"]._meshRenderer!.material!.palette![1]);
    }

    [Fact]
    public void The_same_payload_drawn_again_is_not_repainted_but_new_records_or_a_new_size_are()
    {
        using var screen = new MapScreenFixture();
        var clouds = Manager(screen);
        var grid = SmallGrid();
        var mask = Records((1, 1, 1));
        var rain = Records((2, 2, 3));
        clouds.SetSreeningArea("c", grid, mask);
        clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, rain, "t1");
        // Both plane kinds share the base class that decides whether to repaint, so one pair of
        // counters for each is enough: how often it painted and the texture's version.
        var planes = new BaseDrawView[] { clouds.ScreeningPlanes["c"], clouds.RainPlanes["c"] };
        var before = planes.Select(p => (p.PaintCount, p.PlaneTexture!.Version)).ToArray();

        // A slider step draws the mask again, an update the slot it did not fetch anew.
        clouds.SetSreeningArea("c", SmallGrid(), mask);
        clouds.SetRainArea("c", SmallGrid(), RainDataStatus.SUCCESS, rain, "t1");
        Assert.Equal(before, planes.Select(p => (p.PaintCount, p.PlaneTexture!.Version)));

        // Equal records in a new payload (a reload fetched the mask again): nothing painted or sent either.
        clouds.SetSreeningArea("c", grid, Records((1, 1, 1)));
        Assert.Equal(before[0], (planes[0].PaintCount, planes[0].PlaneTexture!.Version));

        // Other records, then another size: painted, and nothing of the old picture is left.
        clouds.SetSreeningArea("c", grid, Records((1, 2, 1)));
        Assert.Equal(before[0].PaintCount + 1, planes[0].PaintCount);
        // Three more columns of 0.003 turn 9.9 cells into 12.9, which rounds up to 13. The payload
        // is unchanged, so the new size alone must force the repaint, and the single cell must
        // keep its row and column in the wider texture.
        var wider = new MapInfo { minLon = grid.minLon, maxLon = grid.maxLon + 0.009f, lonMesh = grid.lonMesh, minLat = grid.minLat, maxLat = grid.maxLat, latMesh = grid.latMesh };
        clouds.SetRainArea("c", wider, RainDataStatus.SUCCESS, rain, "t1");
        var tex = planes[1].PlaneTexture!;
        Assert.Equal((before[1].PaintCount + 1, 13), (planes[1].PaintCount, tex.Width));
        Assert.Equal(3, tex.GetIndex(2, 2));
        Assert.Equal(1, tex.Indices.ToArray().Count(b => b != 0));
    }

    [Fact]
    public void A_mask_lets_its_texels_go_once_sent_and_paints_new_records_into_fresh_ones_while_rain_keeps_its()
    {
        using var screen = new MapScreenFixture();
        var clouds = Manager(screen);
        var grid = SmallGrid();
        var mask = Records((1, 1, 1));
        clouds.SetSreeningArea("c", grid, mask);
        clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, Records((2, 2, 3)), "t1");
        // The texture objects are held across the later calls, because releasing and refilling
        // texels happens inside the same texture.
        var maskTex = clouds.ScreeningPlanes["c"].PlaneTexture!;
        var rainTex = clouds.RainPlanes["c"].PlaneTexture!;

        // The host sent both (an upload of an older version frees nothing).
        maskTex.Uploaded(maskTex.Version - 1);
        Assert.Equal(80, maskTex.Indices.Length);
        maskTex.Uploaded(maskTex.Version);
        rainTex.Uploaded(rainTex.Version);
        // A mask rarely changes, so its texels are released after upload; the rain texture keeps
        // its own because it is painted over and over.
        Assert.Equal((0, true), (maskTex.Indices.Length, maskTex.IndicesReleased));
        Assert.Equal(80, rainTex.Indices.Length);

        // The same mask at the next step: nothing to paint, nothing comes back.
        var version = maskTex.Version;
        // The comparison with the previous records still works after the texels are gone, so an
        // unchanged mask does not bring them back.
        clouds.SetSreeningArea("c", grid, mask);
        Assert.Equal((0, version), (maskTex.Indices.Length, maskTex.Version));

        // A new mask: fresh texels with only its cells.
        clouds.SetSreeningArea("c", grid, Records((3, 4, 1)));
        Assert.Equal((80, 1, 1), (maskTex.Indices.Length, maskTex.GetIndex(4, 3), maskTex.Indices.ToArray().Count(b => b != 0)));
        Assert.True(maskTex.Version > version);
    }

    [Fact]
    public void Equal_records_of_another_time_are_neither_decoded_ahead_nor_painted_nor_sent_but_other_records_are()
    {
        using var screen = new MapScreenFixture();
        var clouds = Manager(screen);
        var grid = SmallGrid();
        clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, Records(), "t1");
        var plane = clouds.RainPlanes["c"];
        var (paints, version) = (plane.PaintCount, plane.PlaneTexture!.Version);

        // Playback over dry times: every payload a new, empty array.
        clouds.PrepareRainArea("c", grid, Records(), "t2");
        Assert.False(plane.IsDecoding);
        clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, Records(), "t2");
        Assert.Equal((paints, version), (plane.PaintCount, plane.PlaneTexture!.Version));

        // Different records do start a decode. The draw follows at once, and the picture must be
        // right whether or not that decode has finished.
        clouds.PrepareRainArea("c", grid, Records((2, 2, 3)), "t3");
        Assert.True(plane.IsDecoding);
        clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, Records((2, 2, 3)), "t3");
        Assert.True(plane.PlaneTexture!.Version > version);
        Assert.Equal(3, plane.PlaneTexture.GetIndex(2, 2));
    }

    public static TheoryData<int> Zooms => [9, 12, 15];

    [Theory]
    [MemberData(nameof(Zooms))]
    public void Every_row_boundary_lies_where_the_map_puts_its_latitude_after_zooming_and_panning(int zoom)
    {
        using var screen = new MapScreenFixture();
        var clouds = Manager(screen);
        // Tall enough (1.2° of latitude) that a plane stretched linearly between its corners would miss the middle rows.
        var grid = new MapInfo { minLon = 135.0f, maxLon = 136.0f, lonMesh = 0.05f, minLat = 34.0f, maxLat = 35.2f, latMesh = 0.05f };
        // The mesh is made at the initial position and zoom; the zoom, move, drag and scaling that
        // follow must carry it along.
        clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, Records((0, 0, 1)));
        var plane = clouds.RainPlanes["c"];

        screen.Map.zoom = zoom;
        screen.Map.SetPosition(135.5, 34.69);
        screen.Tick(2);
        screen.Drag(new Vector2(400, 300), new Vector2(330, 260));
        screen.Map.transform.localScale = new Vector3(1.3f, 1, 1.3f);
        screen.Tick(2);

        var mesh = plane.PlaneMesh!;
        // The world width of one column, from which the tolerance below is taken.
        var cell = screen.Map.GetWorldPosition(grid.lonMesh, 0).X - screen.Map.GetWorldPosition(0, 0).X;
        for (var j = 0; j <= BaseDrawView.GridHeight(grid); j++)
        {
            // The last boundary is clamped to maxLat, because rounding the row count up could
            // otherwise place it beyond the grid.
            var want = screen.Map.GetWorldPosition(grid.maxLon, Math.Min(grid.maxLat, grid.minLat + j * grid.latMesh));
            // The mesh has two vertices for each row boundary, and the odd one is at the eastern
            // edge, so it is compared with a point at maxLon.
            var got = plane.transform.TransformPoint(mesh.vertices[2 * j + 1]);
            // Allows 1% of a cell, but at least 0.02 units, so that float error at small cell
            // sizes does not fail the test.
            Assert.InRange(Vector2.Distance(new Vector2(got.X, got.Z), new Vector2(want.X, want.Z)), 0, Math.Max(0.02f, cell * 0.01f));
        }
        Assert.Equal(screen.Map.Magnification, plane.transform.localScale.X, 4);
    }

    [Fact]
    public void Unusable_status_hides_a_drawn_plane_and_a_plane_never_drawn_is_left_alone()
    {
        using var screen = new MapScreenFixture();
        var clouds = Manager(screen);
        // A status for an unknown cluster must not create a plane.
        clouds.ChangeRainStatus("nobody", RainDataStatus.NOTFOUND);
        Assert.Empty(clouds.RainPlanes);

        clouds.SetRainArea("c", SmallGrid(), RainDataStatus.SUCCESS, Records((0, 0, 1)));
        var renderer = clouds.RainPlanes["c"]._meshRenderer!;
        // The statuses alternate between hidden and shown, so each step has to change the renderer
        // and none passes on what the step before left.
        foreach (var (status, shown) in new[] { (RainDataStatus.NOTFOUND, false), (RainDataStatus.OLD, true), (RainDataStatus.ERROR, false), (RainDataStatus.PREDICTION, true) })
        {
            clouds.ChangeRainStatus("c", status);
            Assert.Equal(shown, renderer.enabled);
        }
    }

    [Fact]
    public void A_plane_no_camera_sees_is_repainted_only_when_it_comes_back_into_view()
    {
        using var screen = new MapScreenFixture();
        var clouds = Manager(screen);
        clouds.SetRainArea("c", SmallGrid(), RainDataStatus.SUCCESS, Records((0, 0, 1)));
        var plane = clouds.RainPlanes["c"];
        // Visibility is settled when a frame is rendered, so a frame has to run before it is read,
        // here and after each move of the map.
        screen.Frame();
        Assert.True(plane._meshRenderer!.isVisible);

        screen.Map.SetPosition(139.7, 35.7); // Tokyo: the Osaka grid is far off screen
        screen.Frame();
        Assert.False(plane.IsVisible);
        var painted = plane.PaintCount;
        // The new records are accepted while out of view, but painting waits; the count rises by
        // exactly one when the plane returns, and the old cell at (0, 0) is gone.
        clouds.SetRainArea("c", SmallGrid(), RainDataStatus.SUCCESS, Records((5, 5, 2)));
        Assert.Equal(painted, plane.PaintCount);

        screen.Map.SetPosition(135.5, 34.69);
        screen.Frame();
        Assert.Equal(painted + 1, plane.PaintCount);
        Assert.Equal(2, plane.PlaneTexture!.GetIndex(5, 5));
        Assert.Equal(0, plane.PlaneTexture.GetIndex(0, 0));
    }
}
