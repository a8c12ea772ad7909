/*
 * Turns coordinates into place-name labels on the map. SetLabels and OnMapClick send points to
 * Lookup, which starts a reverse-geocoding query, and OnQueryComplete adds a marker and a label
 * object when a usable reply arrives. The two lists run in parallel: the marker at one index holds
 * the coordinates of the label at the same index, so both must grow and shrink together.
 * OnMapUpdated uses those coordinates to place or hide the labels after the map changes.
 */
using System.Numerics;
using Core;
using Core.Config;
using Map.Overlays;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Map.Ombrelix;

/// <summary>Place-name labels over the map, one per reverse-geocoding reply, each anchored by a map marker.</summary>
public sealed class LabelController : MapFollower
{
    public const float CharacterWidth = 10f;

    public static LabelController? Instance { get; private set; }

    public List<MapMarker> marker = new();
    public List<GameObject> newLabel = new();
    /// <summary>
    /// True until the first label is made, which lets OnMapUpdated return early; ClearMarkers
    /// leaves it false, and the loop then runs over empty lists.
    /// </summary>
    public bool isInit = true;
    public int index;
    public Texture2D? texture2D;

    /// <summary>Builds one label object under this component; a plain theme label unless set.</summary>
    public Func<Transform, LabelProperties> labelTemplate = parent => LabelProperties.Create(parent);

    /// <summary>
    /// Shared by all pending queries: it is read when a reply arrives, so a late reply is named and
    /// ranged by the zoom of the latest SetLabels call.
    /// </summary>
    private int _currentZoom = 9;
    protected override void Awake()
    {
        // An instance that is still alive keeps its place; a later one works but is not
        // registered.
        if (Instance is not { IsAlive: true }) Instance = this;
    }

    /// <summary>Labels are laid out again after a screen size change, too.</summary>
    protected override bool FollowsRescale => true;

    protected override void MapUpdated() => OnMapUpdated();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <param name="requestPoints">Coordinates as (x = longitude, y = latitude).</param>
    public void SetLabels(IEnumerable<Vector2> requestPoints, int currentZoom)
    {
        foreach (var point in requestPoints) Lookup(point);
        _currentZoom = currentZoom;
    }

    public void OnMapClick()
    {
        var control = Map?.GetComponent<TileMapControl>();
        if (control is not null && control.GetCoords(out Vector2 lngLat)) Lookup(lngLat);
    }

    private void Lookup(Vector2 lngLat)
    {
        var lang = CurrentUserData.language == Const.JAPANESE ? Const.JA : Const.EN;
        OmbrelixGoogleGeocoding.Find(lngLat, lang).OnComplete += OnQueryComplete;
    }

    public void OnQueryComplete(string s)
    {
        var reply = new ProcessingNameLocationXmlResponse(s);
        if (!reply.status) return;
        var text = GetLabel(reply);
        var m = Map;
        if (string.IsNullOrEmpty(text) || m is null) return;
        double lng = reply.GetLongitude(), lat = reply.GetLatitude();
        var anchor = m.markers.Add(lng, lat, texture2D, text);
        // Limits the marker to the label's zoom and the next, so zoom 9 gives the range 9 to 10.
        anchor.range = (_currentZoom, _currentZoom + 1);

        var label = labelTemplate(transform);
        if (label.Label is not null) label.Label.text = text;
        if (label.Background is not null)
        {
            var rt = label.Background.rectTransform;
            rt.sizeDelta = new Vector2(GetTextWidth(text), rt.sizeDelta.Y);
        }
        Radar.ConcentricCircleManager.PlaceOnScreen((RectTransform)label.transform, m.GetScreenPosition(lng, lat));
        marker.Add(anchor);
        newLabel.Add(label.gameObject);
        isInit = false;
        index++;
    }

    /// <summary>The most telling name for the zoom the labels are made for, or null.</summary>
    public string? GetLabel(ProcessingNameLocationXmlResponse reply)
    {
        // Falls from fine names to coarse ones. At zoom 12 the route is skipped and the
        // sublocality or locality is tried first; at zoom 9 only the administrative areas are
        // considered.
        string? name = null;
        if (_currentZoom >= 13) name = reply.GetRoute() ?? reply.GetPremise();
        if (name is null && _currentZoom >= 11) name = reply.GetSubLocality() ?? reply.GetLocality();
        return name ?? reply.GetAdministrativeAreaLevel1() ?? reply.GetAdministrativeAreaLevel2();
    }

    /// <summary>
    /// An estimate from the character count, not a measurement: a five-character name gets a width
    /// of 50.
    /// </summary>
    public static float GetTextWidth(string text) => CharacterWidth * text.Length;

    public void OnMapUpdated()
    {
        var m = Map;
        if (isInit || m is null) return;
        for (var i = 0; i < newLabel.Count && i < marker.Count; i++)
        {
            var anchor = marker[i];
            var shown = m.InMapView(anchor.longitude, anchor.latitude);
            var label = newLabel[i];
            if (shown) Radar.ConcentricCircleManager.PlaceOnScreen((RectTransform)label.transform, m.GetScreenPosition(anchor.longitude, anchor.latitude));
            label.SetActive(shown);
        }
    }

    public void ClearMarkers()
    {
        var m = Map;
        // Markers must leave the map before the list is cleared, since the list is what identifies
        // them here.
        foreach (var anchor in marker) m?.markers.Remove(anchor);
        foreach (var label in newLabel) Destroy(label);
        marker.Clear();
        newLabel.Clear();
        index = 0;
    }
}
