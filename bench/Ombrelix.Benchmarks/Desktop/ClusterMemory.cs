using System.Globalization;
using Cloud;
using Cloud.Model;
using Cloud.Model.Rain;
using RainTime = Cloud.Model.RainTime;
using Cloud.View;
using Ombrelix.Desktop.Rendering;
using Ombrelix.Engine;
using Ombrelix.Maps;
using Ombrelix.Server.Rain;
using ClientMapInfo = MapInfo;
using ServerMagnification = Ombrelix.Server.Rain.Magnification;

namespace Ombrelix.Benchmarks.Desktop;

/// <summary>
/// What one cluster really costs beside its payload: every grid of its timeline held as the app holds it, its rain
/// plane showing a time with the next one decoded ahead, its mask drawn, and both uploaded through the host's
/// texture cache on a real OpenGL device (run under a display, e.g. Xvfb). The managed bytes are the live heap's
/// growth over the whole set-up, the GPU bytes the cache's textures (under Mesa's software renderer they are in
/// the process as well). The figure is (managed + GPU − payload) ÷ cells of one grid.
/// Not a BenchmarkDotNet benchmark (it weighs memory kept, not time): <c>dotnet run -c Release -- cluster-memory</c>.
/// </summary>
public static class ClusterMemory
{
    private static readonly DateTime Now = new(2025, 7, 14, 6, 0, 0, DateTimeKind.Utc);

    public static int Run(string[] args)
    {
        var catalogue = new ConfiguredRadarCatalogue(DefaultRadars.All);
        var clock = new MapScene.FixedClock(new DateTimeOffset(Now.AddSeconds(30)));
        var id = catalogue.ClusterIds.First();
        ClientMapInfo info;
        byte[] mask;
        List<(string Time, byte[] Grid)> grids;
        using (var service = new RainGridService(catalogue, new SyntheticRainField(), new RainSettings(), clock))
        {
            var app = service.AppInfo(id, ServerMagnification.Same, 0)!;
            info = MapScene.ClientInfo(app);
            mask = service.Screening(id, ServerMagnification.Same)!;
            grids = Enumerable.Range(-60, 91).Select(i => (RainTime.Format(Now.AddMinutes(i)), service.RainGrid(id, ServerMagnification.Same, Now.AddMinutes(i), 0)!)).ToList();
        }

        var runtime = MapScene.Create(Now);
        runtime.Tick();
        using var game = new HiddenGame();
        game.RunOneFrame();
        using var cache = new TextureCache(game.GraphicsDevice) { IndexedBudgetTexels = long.MaxValue };

        var before = Settle();
        // The grids as the HTTP layer hands them over: a new array each.
        var times = grids.Select(g => g.Time).ToArray();
        var rain = new RainData(RainDataStatus.SUCCESS, times[60], times);
        foreach (var (time, grid) in grids) rain.StoreRainData(RainDataStatus.SUCCESS, time, grid.AsSpan().ToArray());
        var maskPayload = mask.AsSpan().ToArray();
        var clouds = new GameObject("Clouds").AddComponent<CloudScript>();
        runtime.Tick();
        clouds.SetSreeningArea(id, info, maskPayload);
        // Two steps, so that each buffer the plane swaps between exists, then the next time decoded ahead.
        for (var step = 58; step <= 60; step++)
        {
            clouds.SetRainArea(id, info, RainDataStatus.SUCCESS, rain.RainDataDict[times[step]], times[step]);
            clouds.PrepareRainArea(id, info, rain.RainDataDict[times[step + 1]], times[step + 1]);
            while (runtime.MainThread.BackgroundPending > 0)
            {
                runtime.MainThread.WaitForPosted(TimeSpan.FromMilliseconds(50));
                runtime.Tick();
            }
            runtime.Tick();
            cache.BeginFrame();
            cache.GetIndexed(clouds.RainPlanes[id].PlaneTexture!, RainView.LevelPalette);
            cache.GetIndexed(clouds.ScreeningPlanes[id].PlaneTexture!, ScreeningView.MaskPalette);
        }
        var managed = Settle() - before;
        var gpu = cache.GpuBytes;
        var payload = rain.PayloadBytes + maskPayload.Length;
        var cells = (long)info.Columns * info.Rows;
        var overhead = (double)(managed + gpu - payload) / cells;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cluster memory: {overhead:0.0} B per cell beyond the payload ({cells / 1e6:0.00} M cells; payload {payload / 1e6:0.0} MB, managed {managed / 1e6:0.0} MB, GPU {gpu / 1e6:0.0} MB, {payload / (double)cells:0.00} B per cell)"));
        GC.KeepAlive(rain);
        GC.KeepAlive(clouds);
        return 0;
    }

    private static long Settle()
    {
        for (var i = 0; i < 3; i++) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
