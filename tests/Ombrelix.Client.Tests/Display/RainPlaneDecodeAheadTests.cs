/*
 * Checks how a rain plane uses a grid decoded in advance on a worker. The pattern is to draw a
 * first grid, call PrepareRainArea for the next, wait for the worker, then call SetRainArea and
 * read from the counters whether the prepared buffer was taken or the records were decoded on the
 * main thread. The picture is compared with that of a second plane, "reference", which is drawn
 * without preparation. Exceptions that reach the runtime are collected in _reported, so a worker's
 * failure can be asserted as well as its absence.
 */
using Cloud;
using Cloud.Model;
using Cloud.View;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;
using static Ombrelix.Client.Tests.Display.RainPlaneTests;

namespace Ombrelix.Client.Tests.Display;

/// <summary>A plane decodes the grid that comes next on a worker; drawing exactly that grid takes the buffer.</summary>
public sealed class RainPlaneDecodeAheadTests : IDisposable
{
    private readonly MapScreenFixture _screen = new();
    private readonly CloudScript _clouds;
    private readonly List<Exception> _reported = new();

    public RainPlaneDecodeAheadTests()
    {
        // The screen field is initialised before this body runs, so the engine runtime already
        // exists when the object is created.
        _clouds = new GameObject("Cloud").AddComponent<CloudScript>();
        _screen.Runtime.UnhandledException += _reported.Add;
    }

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// Records are (row, column, level). The three grids share no cell, so a cell left over from an
    /// earlier grid shows up as a difference.
    /// </summary>
    private static readonly byte[] GridA = Records((0, 0, 1), (3, 3, 5), (7, 9, 6), (4, 4, 2));
    /// <summary>
    /// The last record has level 7, which is not drawn; both ways of decoding must leave that cell
    /// blank.
    /// </summary>
    private static readonly byte[] GridB = Records((1, 1, 2), (2, 8, 3), (2, 4, 7));
    private static readonly byte[] GridC = Records((6, 0, 4), (0, 9, 1));

    private RainView Plane => _clouds.RainPlanes["c"];

    /// <summary>
    /// Runs frames until no background work is pending; after that PreparedTime and _reported
    /// reflect the outcome of the decode.
    /// </summary>
    private void WaitForWorker() => _screen.TickUntil(() => _screen.Runtime.MainThread.BackgroundPending == 0, "the worker's decode");

    /// <summary>The texels a plane of its own shows after decoding <paramref name="records"/> on the main thread.</summary>
    private byte[] MainThreadTexels(MapInfo grid, byte[] records)
    {
        // Drawing under another cluster id gives a separate plane with its own counters, so making
        // the expected picture does not alter the counts asserted for "c".
        _clouds.SetRainArea("reference", grid, RainDataStatus.SUCCESS, records);
        return _clouds.RainPlanes["reference"].PlaneTexture!.Indices.ToArray();
    }

    [Fact]
    public void A_grid_decoded_ahead_is_taken_whole_and_shows_what_a_main_thread_decode_shows_with_no_cell_of_the_grid_before()
    {
        var grid = SmallGrid();
        _clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, GridA, "t1");
        // Nothing was prepared for the first grid, so it costs the one main-thread decode that the
        // loop below expects to stay the only one.
        Assert.Equal((1, 0), (Plane.MainThreadDecodeCount, Plane.PreparedDrawCount));

        // B, then C, each decoded ahead; C goes into the buffer that held A, whose cells must not show through.
        foreach (var (records, time, step) in new[] { (GridB, "t2", 1), (GridC, "t3", 2) })
        {
            _clouds.PrepareRainArea("c", grid, records, time);
            WaitForWorker();
            Assert.Equal(time, Plane.PreparedTime);
            var painted = Plane.PaintCount;
            var version = Plane.PlaneTexture!.Version;

            _clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, records, time);
            Assert.Equal((1, step), (Plane.MainThreadDecodeCount, Plane.PreparedDrawCount));
            // Taking the buffer uses it up: no time is prepared until the next request.
            Assert.Null(Plane.PreparedTime);
            Assert.Equal(painted + 1, Plane.PaintCount);
            Assert.True(Plane.PlaneTexture.Version > version, "the swapped texels are uploaded");
            Assert.Equal(MainThreadTexels(grid, records), Plane.PlaneTexture.Indices.ToArray());
        }
        Assert.Empty(_reported);
    }

    public static TheoryData<string> StaleCases => ["the grid was replaced by a reload", "the grid has another size", "another time"];

    [Theory]
    [MemberData(nameof(StaleCases))]
    public void A_buffer_decoded_for_other_data_is_not_used(string change)
    {
        var grid = SmallGrid();
        _clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, GridA, "t1");
        _clouds.PrepareRainArea("c", grid, GridB, "t2");
        WaitForWorker();
        Assert.Equal("t2", Plane.PreparedTime);

        // Each case changes one thing between preparing and drawing: the records, the grid size or
        // the time. For the size, 0.009 more degrees at 0.003 a cell widen the grid from 10 to 13
        // columns.
        var (drawGrid, records, time) = change switch
        {
            "the grid was replaced by a reload" => (grid, Records((5, 5, 4)), "t2"),
            "the grid has another size" => (new MapInfo { minLon = grid.minLon, maxLon = grid.maxLon + 0.009f, lonMesh = grid.lonMesh, minLat = grid.minLat, maxLat = grid.maxLat, latMesh = grid.latMesh }, GridB, "t2"),
            _ => (grid, GridB, "t3"),
        };
        _clouds.SetRainArea("c", drawGrid, RainDataStatus.SUCCESS, records, time);
        // Two main-thread decodes, the first grid and this one, and no prepared draw: the stale
        // buffer was passed over.
        Assert.Equal((2, 0), (Plane.MainThreadDecodeCount, Plane.PreparedDrawCount));
        Assert.Equal(MainThreadTexels(drawGrid, records), Plane.PlaneTexture!.Indices.ToArray());
    }

    [Fact]
    public void A_decode_that_fails_on_the_worker_is_reported_its_grid_is_decoded_when_drawn_and_the_next_one_is_decoded_ahead()
    {
        var grid = SmallGrid();
        _clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, GridA, "t1");
        var decode = Plane.WorkerDecode;
        // Fails for GridB alone, recognised by reference, and forwards other records to the real
        // decoder, so the later GridC shows that one failure does not stop decoding ahead.
        Plane.WorkerDecode = (records, columns, rows, cells) =>
        {
            if (ReferenceEquals(records, GridB)) throw new InvalidDataException("broken grid");
            decode(records, columns, rows, cells);
        };

        _clouds.PrepareRainArea("c", grid, GridB, "t2");
        WaitForWorker();
        Assert.IsType<InvalidDataException>(Assert.Single(_reported));
        Assert.False(Plane.IsDecoding);
        Assert.Null(Plane.PreparedTime);
        // The failing WorkerDecode is still in place, so this draw succeeds only because the
        // main-thread path does not go through it.
        _clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, GridB, "t2");
        Assert.Equal(MainThreadTexels(grid, GridB), Plane.PlaneTexture!.Indices.ToArray());

        _clouds.PrepareRainArea("c", grid, GridC, "t3");
        WaitForWorker();
        _clouds.SetRainArea("c", grid, RainDataStatus.SUCCESS, GridC, "t3");
        // t1 and t2 were decoded on the main thread, t3 was taken from the worker.
        Assert.Equal((2, 1), (Plane.MainThreadDecodeCount, Plane.PreparedDrawCount));
        Assert.Equal(MainThreadTexels(grid, GridC), Plane.PlaneTexture.Indices.ToArray());
    }

    [Fact]
    public void A_plane_destroyed_while_its_grid_decodes_takes_the_result_without_harm()
    {
        _clouds.SetRainArea("c", SmallGrid(), RainDataStatus.SUCCESS, GridA, "t1");
        // Held in a local because Plane looks the view up in the manager's dictionary, and the
        // manager is about to be destroyed.
        var plane = Plane;
        _clouds.PrepareRainArea("c", SmallGrid(), GridB, "t2");
        // No frame is run between the request and the destruction, so the decode's outcome is
        // handled only once the plane is on its way out.
        Component.Destroy(_clouds.gameObject);
        WaitForWorker();
        _screen.Tick(2);
        Assert.False(plane.IsAlive);
        Assert.Null(plane.PreparedTime);
        Assert.Empty(_reported);
    }
}
