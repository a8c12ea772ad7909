using Display;
using System.Numerics;
using Cloud.Model;
using Map.Radar;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace GrayOut.View;

/// <summary>Keeps one grey-out message per radar, created from the template on first use.</summary>
public sealed class GrayOutMessageManager : Component
{
    private readonly Dictionary<string, GrayOutMessageView> _grayOutMessageDic = new(StringComparer.Ordinal);

    /// <summary>Builds one message view under the given parent.</summary>
    public Func<Transform, GrayOutMessageView>? Template;

    /// <summary>The screen point of a radar; by default its site on the map.</summary>
    public Func<string, Vector2?> ScreenPositionOf = RadarOnMap;

    /// <summary>The scale of a radar's message; 1 when not set.</summary>
    public Func<string, float>? ScaleOf;

    public IReadOnlyDictionary<string, GrayOutMessageView> Messages => _grayOutMessageDic;

    public void ShowMessageError(string radarId, RainDataStatus rainDataStatus)
    {
        if (!_grayOutMessageDic.TryGetValue(radarId, out var view))
        {
            if (Template is null) return;
            view = Template(transform);
            view.ScreenPositionOf ??= id => ScreenPositionOf(id);
            view.ScaleOf ??= id => ScaleOf?.Invoke(id) ?? 1f;
            _grayOutMessageDic[radarId] = view;
        }
        view.ChangeStatus(rainDataStatus, radarId);
    }

    /// <summary>The radar's site on the map's screen, when the map and the site are known.</summary>
    public static Vector2? RadarOnMap(string radarId)
    {
        if (TileMap.instance is not { IsAlive: true } map || !PAWRMapInfo.RegionByPos.TryGetValue(radarId, out var site)) return null;
        return map.GetScreenPosition(site.longitude, site.latitude);
    }
}
