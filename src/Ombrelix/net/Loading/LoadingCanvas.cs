using EventManager;
using EventManager.Model;
using Ombrelix.Engine;

namespace Net;

/// <summary>Performs Retry and Cancel for the loading display it sits on.</summary>
public sealed class LoadingCanvas : Component
{
    public ApiManager? ApiManager;

    /// <summary>The weather controller's reaction to a cancel (<c>CheckCancelUpdate</c>): indicator off, play button on.</summary>
    public Action? CheckCancelUpdate;

    protected override void Awake() => EventBus.Instance.StartListening(EventBusType.FORCE_CLOSE_CONNECTION, ForceCloseConnection);

    protected override void OnDestroy()
    {
        if (FindFirstObjectByType<EventBus>(includeInactive: true) is { } bus) bus.StopListening(EventBusType.FORCE_CLOSE_CONNECTION, ForceCloseConnection);
    }

    public void Reload() => ApiManager?.SelectApiAction();

    /// <summary>The cancel path: aborts the request wrapper's open requests and resets the flags.</summary>
    public void ForceCloseConnection()
    {
        Log.Info("Close Connections " + Time.UtcNow.ToLocalTime().ToString("yyyy/MM/dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        // Each request leaves the list as it completes, which an abort does at once.
        foreach (var request in ApiManager.wwwConnections.ToArray()) request.Abort();
        PAWRConnector.HttpOK = true;
        Log.Info("http ok : " + PAWRConnector.HttpOK);
        CheckCancelUpdate?.Invoke();
        ApiManager.CheckAlertCancel();
        ApiManager.ResetStatus(false);
        EventBus.Instance.FireEvent(EventBusType.END_RELOADING);
    }
}
