using Cloud;
using Map;
using Net;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>The app at rest on the map after the first rain update: what a frame costs when nothing happens.</summary>
public sealed class IdleFrameTests
{
    [Fact]
    public async Task A_frame_at_rest_on_the_map_allocates_nothing_but_its_draw_commands()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        app.Runtime.MakeCurrent();
        app.RunUntil(() => WeatherController.Instance is { } w && w.Clusters.RainDatas.Count > 0, "the first update");
        // The screens' fades, the tiles and the first draws settle.
        var map = app.Awake.MapCanvas!.GetComponent<MapScreenView>()!.Map;
        app.RunUntil(() => app.Runtime.MainThread.BackgroundPending == 0 && app.Runtime.MainThread.RequestsOnTheWire == 0 && map.tilesInFlight == 0, "the tiles");
        var drawList = new DrawList();
        for (var i = 0; i < 90; i++)
        {
            app.Frame();
            app.Runtime.BuildDrawList(drawList);
        }

        long ticks = 0, draws = 0;
        for (var i = 0; i < 30; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            app.Frame();
            var between = GC.GetAllocatedBytesForCurrentThread();
            app.Runtime.BuildDrawList(drawList);
            ticks += between - before;
            draws += GC.GetAllocatedBytesForCurrentThread() - between;
        }

        // The frame's walks, layouts, hover and hit tests allocate nothing; the draw list is made of new commands
        // each frame, and walking the screens to make them costs nothing beside them (a command is a small record).
        Assert.Equal(0, ticks);
        Assert.InRange(draws / 30.0 / drawList.Commands.Count, 0, 160);
    }
}
