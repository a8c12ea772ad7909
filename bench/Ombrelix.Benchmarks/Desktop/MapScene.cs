using Ombrelix.Engine;
using Ombrelix.Maps;
using ClientMapInfo = MapInfo;

namespace Ombrelix.Benchmarks.Desktop;

/// <summary>The engine scene the rain benchmarks draw into: a 1600 × 900 screen, the top-down camera and the map over Osaka.</summary>
internal static class MapScene
{
    public static EngineRuntime Create(DateTime now)
    {
        var runtime = EngineRuntime.Create(new FixedClock(new DateTimeOffset(now)));
        Screen.width = 1600;
        Screen.height = 900;
        var cam = new GameObject("Main Camera");
        cam.transform.localPosition = new System.Numerics.Vector3(0, 100, 0);
        cam.transform.localRotation = Camera.TopDownRotation;
        cam.AddComponent<Camera>().orthographicSize = Screen.height / 2f;
        var map = new GameObject("Map").AddComponent<TileMap>();
        map.SetTileServer("http://127.0.0.1:9/{z}/{x}/{y}.png", "");
        map.SetPositionAndZoom(135.5, 34.7, 9);
        return runtime;
    }

    /// <summary>The client's grid geometry of a cluster as the reference server describes it.</summary>
    public static ClientMapInfo ClientInfo(Ombrelix.Server.Rain.AppInfoResponse info)
    {
        var m = info.MapInfo;
        return new ClientMapInfo { minLat = m.MinLat, minLon = m.MinLon, maxLat = m.MaxLat, maxLon = m.MaxLon, latMesh = m.LatMesh, lonMesh = m.LonMesh };
    }

    public sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
