/*
 * Clicking a registered pin starts a rainfall request and shows the detail panel shifted out of
 * view; the reply handler draws the graph and moves the panel back. Deletion works on the pin
 * remembered in currentMarker, and on success takes its markers off the map, closes the panel and
 * forgets the pin. Both requests are bracketed by Begin and Done on ApiManager, where Start
 * registers a handler for each that runs the same step again. The loading display goes up before a
 * request and comes down in its reply, whatever that reply holds.
 */
using Core;
using Core.Config;
using Detail.Graph;
using Detail.Model;
using Map.Ombrelix;
using Map.Registration;
using Map.Registration.Model;
using Net;
using Ombrelix.Engine;
using Ombrelix.Maps;
using System.Numerics;

namespace Detail;

/// <summary>
/// Opens a registered point's detail from its pin (fetching its rainfall series for the graph) and deletes the
/// point after the user's confirmation.
/// </summary>
public sealed class DetailManager : Component
{
    public const float ResultSeconds = 2.5f;
    /// <summary>How far the panel moves out of view while its series is on the way.</summary>
    public static readonly Vector2 OutOfView = new(4000, 0);

    public static DetailManager? Instance { get => global::Core.ClientSession.Current.Instances.Get<DetailManager>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    public RegisteredPinManager? markerController;
    public TileMap? map;
    public DetailController? DetailPanel;
    public GameObject? DeleteConfirmPanel;
    public GameObject? successPanel;
    public GameObject? failPanel;
    public GraphController? graph;

    /// <summary>The pin whose detail is open.</summary>
    public MapMarker? currentMarker;

    private PAWRConnector? _connector;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _connector = PAWRConnector.Instance;
        if (markerController is not null) markerController.OnMarkerClick += OnMarkerClick;
        if (ApiManager.Intance is { } api)
        {
            // Repeats the click with the pin that OnMarkerClick stored in api.Marker, so the whole
            // opening sequence runs again.
            api.SetHandler(ApiManager.API_TYPE.RAINFALL, () =>
            {
                if (api.Marker is MapMarker marker) OnMarkerClick(marker);
            });
            api.SetHandler(ApiManager.API_TYPE.DETAIL_DELETE_POINT, RemoveMarker);
        }
    }

    protected override void OnDestroy()
    {
        if (markerController is not null) markerController.OnMarkerClick -= OnMarkerClick;
        // Cleared only while it still points here, so that a manager which has since taken the
        // slot is not wiped out by the end of this one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Opens the detail of a pin: the panel waits out of view until the rainfall series has come.</summary>
    public void OnMarkerClick(MapMarker marker)
    {
        if (marker.tags.Count > 0 && marker.tags[0] == RegisteredPinManager.RadarTag) return;
        if (RegisteredPoint.FromPayload(marker.customData) is not { } point) return;
        // Must be set before DetailPanel.Show, which fills its texts from this manager's
        // currentMarker.
        currentMarker = marker;
        LoadingBehaviour.Instance?.ShowLoading();
        ApiManager.Begin(ApiManager.API_TYPE.RAINFALL);
        if (ApiManager.Intance is { } api) api.Marker = marker;
        // Escaping keeps the code a single path segment: "A/1" is sent as "A%2F1".
        Connector().GetDataAsync(ConstantConfig.RainfallAPI + "/" + Uri.EscapeDataString(point.pointCode), CurrentUserData.token, OnRainfall);
        if (DetailPanel is not null)
        {
            DetailPanel.Show(this);
            DetailPanel.MoveOutOfView(OutOfView);
        }
    }

    private void OnRainfall(string reply)
    {
        // An empty reply skips both the drawing and Done. A reply that is not a success still
        // counts as done, but leaves the graph as it was.
        if (!string.IsNullOrEmpty(reply))
        {
            if (RainFall.Read(reply) is { statusCode: StatusCode.SUCCESS } rainfall)
                graph?.StartDrawGraph(rainfall);
            ApiManager.Done(ApiManager.API_TYPE.RAINFALL);
        }
        LoadingBehaviour.Instance?.HideLoading(false);
        DetailPanel?.MoveIntoView();
    }

    /// <summary>The retry of a deletion.</summary>
    public void RemoveMarker() => OnMarkerDelete(currentMarker);

    /// <summary>Deletes the point of the open detail; the argument is not used.</summary>
    public void OnMarkerDelete(MapMarker? _)
    {
        // No open pin, an unreadable payload or an empty code ends here, so a delete is never sent
        // to the bare address without a point code.
        if (RegisteredPoint.FromPayload(currentMarker?.customData) is not { pointCode.Length: > 0 } point) return;
        LoadingBehaviour.Instance?.ShowLoading();
        ApiManager.Begin(ApiManager.API_TYPE.DETAIL_DELETE_POINT);
        Connector().DeleteDataAsync(ConstantConfig.DeleteMyPointsAPI + "/" + Uri.EscapeDataString(point.pointCode), CurrentUserData.token, reply =>
        {
            if (!string.IsNullOrEmpty(reply))
            {
                if (ResponseMessage.TryParse(reply, out var message) && message.statusCode == StatusCode.SUCCESS)
                {
                    var target = map ?? markerController?.map;
                    if (target is not null)
                    {
                        target.markers.RemoveByTag(point.pointCode);
                        target.Redraw();
                    }
                    ShowRegisterNotification("");
                    DetailPanel?.OnClose();
                    // Cleared only on success: after a failure RemoveMarker still finds the pin to
                    // delete.
                    currentMarker = null;
                }
                else ShowDeleteFailPanel();
                ApiManager.Done(ApiManager.API_TYPE.DETAIL_DELETE_POINT);
            }
            LoadingBehaviour.Instance?.HideLoading(false);
        });
    }

    public void ShowRegisterNotification(string _) => ShowResult(successPanel);

    public void ShowDeleteFailPanel() => ShowResult(failPanel);

    private void ShowResult(GameObject? panel)
    {
        panel?.SetActive(true);
        // Restarts the countdown. Without this, a result shown 2 s after another would vanish
        // after 0.5 s, when the first timer of 2.5 s ran out.
        CancelInvoke(nameof(HideRegisterNotification));
        Invoke(nameof(HideRegisterNotification), ResultSeconds);
    }

    public void HideRegisterNotification()
    {
        successPanel?.SetActive(false);
        failPanel?.SetActive(false);
    }

    /// <summary>
    /// Fetched on demand as well as in Start, so a click or deletion arriving before Start still
    /// has a connector.
    /// </summary>
    private PAWRConnector Connector() => _connector ??= PAWRConnector.Instance;
}
