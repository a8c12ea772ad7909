using Interface.RetryConnection;
using System.Text.Json;
using Core;
using Core.Config;
using L10n;
using Map.Ombrelix;
using Map.Radar;
using Map.Radar.Model;
using Net;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Map.Registration;

/// <summary>
/// Places the markers on the map: one per radar (tag "radar") with the radar pin standing over the one placed
/// last, and one pin per registered place (tag = its point code) from the registered-points list, highlighted
/// while the pointer rests on it.
/// </summary>
public sealed class RegisteredPinManager : Component
{
    public const int PIN_STATUS_OFF = 0;
    public const int PIN_STATUS_ON = 1;
    public const string RadarTag = "radar";

    public static RegisteredPinManager? Instance { get => global::Core.ClientSession.Current.Instances.Get<RegisteredPinManager>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    public TileMap? map;

    /// <summary>Raised when a marker with custom data is clicked.</summary>
    public event Action<MapMarker>? OnMarkerClick;

    /// <summary>Offered to the point detail; not raised here.</summary>
    public event Action<MapMarker>? OnMarkerDelete;

    /// <summary>Hides the registration panel of the registered points, when there is one.</summary>
    public Action? HideRegistrationPanel;

    public Texture2D m_radarTexture = RadarPinImages.RadarMarker;
    public Texture2D[] m_pinStatus = RadarPinImages.PlacePins;

    /// <summary>The radar pin; carries a <see cref="DesignMarker"/>.</summary>
    public GameObject? m_pinRadar;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal void RaiseDelete(MapMarker marker) => OnMarkerDelete?.Invoke(marker);

    /// <summary>Adds a radar marker and stands the radar pin over it.</summary>
    public MapMarker? InstantiateRadarMarker(float latitude, float longitude)
    {
        if (map is null) return null;
        var marker = map.markers.Add(longitude, latitude, m_radarTexture, "");
        marker.align = MarkerAlign.Center;
        marker.customData = JsonSerializer.Serialize(new { latitude, longitude });
        marker.tags.Add(RadarTag);
        marker.OnClick += OnClick;
        if (m_pinRadar?.GetComponent<DesignMarker>() is { } pin)
        {
            pin.targetMarker = marker;
            pin.Follow();
        }
        LocalizationData.ChangeLanguage(CurrentUserData.language);
        return marker;
    }

    /// <summary>Index in the map's marker list of the first marker with the tag; −1 when none.</summary>
    public int GetRadarMarkerIndexByTag(string tag) => map?.markers.IndexOfTag(tag) ?? -1;

    public void ShowRegisteredPins() => GetMyListPoint(null);

    /// <summary>The pin-list load as a call that Retry sends again.</summary>
    private RetryableCall PinsCall => _pinsCall ??= new RetryableCall("RetryPoint (map pins)", ShowRegisteredPins);

    private RetryableCall? _pinsCall;

    /// <summary>Sends the given request, or the registered-points list request.</summary>
    public void GetMyListPoint(OmbrelixRequest? request)
    {
        ApiManager.Begin(ApiManager.API_TYPE.POINT, PinsCall);
        (request ?? new OmbrelixRequest(ConstantConfig.MyPointsAPI, "GET", CurrentUserData.token, r => OnGetMyListPoint(r.ResponseData))).Send();
    }

    /// <summary>Places one pin per listed point; an empty or unreadable list, or one without a status, leaves the call pending.</summary>
    public void OnGetMyListPoint(string? response)
    {
        if (string.IsNullOrEmpty(response)) return;
        try
        {
            using var doc = JsonDocument.Parse(response);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("statusCode", out var code) || code.ToString().Length == 0) return;
            if (root.TryGetProperty("result", out var result) && result.ValueKind == JsonValueKind.Object
                && result.TryGetProperty("pointList", out var points) && points.ValueKind == JsonValueKind.Array)
            {
                if (points.GetArrayLength() > ReplyLimits.MaxListEntries)
                {
                    Log.Warning($"The registered-points list names {points.GetArrayLength()} points, more than the {ReplyLimits.MaxListEntries} taken; refused");
                    PAWRConnector.LastFailure = ConnectionFailure.ServerError;
                    PAWRConnector.HttpOK = false;
                    return;
                }
                map?.markers.RemoveByTag(PlaceTags(points).ToArray());
                foreach (var point in points.EnumerateArray()) InstantiateRegisteredPointMarker(point);
            }
            ApiManager.Done(ApiManager.API_TYPE.POINT, PinsCall);
        }
        catch (JsonException ex)
        {
            Log.Warning("The registered-points list could not be read: " + ex.Message);
        }
    }

    private static IEnumerable<string> PlaceTags(JsonElement points)
    {
        foreach (var p in points.EnumerateArray())
            if (p.ValueKind == JsonValueKind.Object && p.TryGetProperty("pointCode", out var c) && c.ValueKind == JsonValueKind.String && c.GetString() is { Length: > 0 } s)
                yield return s;
    }

    /// <summary>One place pin: custom data is the point's JSON, its one tag the point code. Points without a code or position are skipped.</summary>
    public MapMarker? InstantiateRegisteredPointMarker(JsonElement point)
    {
        if (map is null || point.ValueKind != JsonValueKind.Object) return null;
        if (!point.TryGetProperty("pointCode", out var codeElement) || codeElement.ValueKind != JsonValueKind.String || codeElement.GetString() is not { Length: > 0 } code) return null;
        if (!TryNumber(point, "lat", out var lat) || !TryNumber(point, "lon", out var lon)) return null;
        var scale = map.markers.Count > 0 ? map.markers[0].scale : 1f;
        var marker = map.markers.Add(lon, lat, m_pinStatus[PIN_STATUS_OFF], "");
        marker.customData = point.GetRawText();
        marker.tags.Add(code);
        marker.scale = scale;
        marker.OnClick += OnClick;
        marker.OnRollOver += OnRollOver;
        marker.OnRollOut += OnRollOut;
        return marker;
    }

    private static bool TryNumber(JsonElement point, string name, out double value)
    {
        value = 0;
        return point.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out value) && double.IsFinite(value);
    }

    public void OnClick(MapMarker marker)
    {
        HideRegistrationPanel?.Invoke();
        if (!string.IsNullOrEmpty(marker.customData)) OnMarkerClick?.Invoke(marker);
    }

    public void OnRollOver(MapMarker marker) => Highlight(marker, PIN_STATUS_ON);

    public void OnRollOut(MapMarker marker) => Highlight(marker, PIN_STATUS_OFF);

    private void Highlight(MapMarker marker, int state)
    {
        if (map is null || marker.tags.Count == 0) return;
        var tag = marker.tags[0];
        var first = map.markers.items.FirstOrDefault(m => m.tags.Count > 0 && m.tags[0] == tag);
        if (first is null) return;
        first.texture = m_pinStatus[state];
        first.Init();
        map.Redraw();
    }
}
