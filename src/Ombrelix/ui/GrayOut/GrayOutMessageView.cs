using System.Numerics;
using Cloud.Model;
using Ombrelix.Engine;
using Map.Overlays;

namespace GrayOut.View;

/// <summary>The message over one radar whose rain data failed to load or was not found.</summary>
public sealed class GrayOutMessageView : MapFollower
{
    public GameObject? _dataNotFoundGo;
    public GameObject? _dataGetErrorGo;
    private RainDataStatus _currentRainStatus;
    private string? _currentRadarID;

    /// <summary>The screen point of a radar, or null when it is not known.</summary>
    public Func<string, Vector2?>? ScreenPositionOf;

    /// <summary>The message's scale for a radar (it follows the zoom); 1 when not set.</summary>
    public Func<string, float>? ScaleOf;

    public RainDataStatus CurrentStatus => _currentRainStatus;

    public string? RadarID => _currentRadarID;

    public bool IsShown => _dataGetErrorGo is { activeSelf: true } || _dataNotFoundGo is { activeSelf: true };

    protected override void MapUpdated() => Reposition();

    public void ChangeStatus(RainDataStatus rainDataStatus, string radarId)
    {
        _currentRainStatus = rainDataStatus;
        _currentRadarID = radarId;
        _dataGetErrorGo?.SetActive(rainDataStatus == RainDataStatus.ERROR);
        _dataNotFoundGo?.SetActive(rainDataStatus == RainDataStatus.NOTFOUND);
        Reposition();
    }

    public void TurnOff()
    {
        _dataGetErrorGo?.SetActive(false);
        _dataNotFoundGo?.SetActive(false);
    }

    /// <summary>Centres the message on its radar's screen point; a radar of unknown position leaves it where it is.</summary>
    public void Reposition()
    {
        if (_currentRadarID is null || transform is not RectTransform rt) return;
        if (ScreenPositionOf?.Invoke(_currentRadarID) is not { } point) return;
        var scale = rt.GetComponentInParent<Ombrelix.Engine.UI.Canvas>()?.scaleFactor ?? 1f;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = point / (scale <= 0 ? 1f : scale);
        var s = ScaleOf?.Invoke(_currentRadarID) ?? 1f;
        rt.localScale = new Vector3(s, s, 1);
    }
}
