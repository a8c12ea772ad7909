/*
 * Shows the user's registered points in a scrolling list that builds a small set of rows and
 * reuses them while scrolling. Opening the list fetches the points, the reply builds the rows, and
 * Update then moves rows that scroll out of view to the other end and loads them with the next
 * point. Delete marks live on the RegisteredPoint objects rather than on the rows, so they outlast
 * the reuse of a row. Delete joins the marked codes into one request and reloads the list on
 * success. A row hands its recipients button back to the list, which fills the recipient panel.
 */
using Interface.RetryConnection;
using System.Numerics;
using Core.Config;
using Map.Ombrelix;
using Map.Registration.Model;
using Net;
using Notification.Model;
using Notification.View;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Alerts;

/// <summary>
/// The registered-places list: the user's points in recycled rows, each with a button to its recipients; an
/// edit mode marks points and deletes the marked ones in one request.
/// </summary>
public sealed class PointAlertSetting : Component
{
    /// <summary>
    /// Spare rows beyond the whole cells that fit the viewport, to cover cells cut off at its
    /// edges: a height of 600 with cells of 88 gives 6 whole cells and so 8 rows.
    /// </summary>
    public const int PADDING_ITEM_COUNT = 2;

    /// <summary>
    /// Points of the last reply in server order; rows refer to these same objects, so a mark set
    /// through a row shows up here.
    /// </summary>
    public List<RegisteredPoint> m_registeredPoints = new();
    /// <summary>
    /// Rows in screen order from top to bottom. Recycle depends on this order, taking the first
    /// entry as the top row and the last as the bottom one.
    /// </summary>
    public List<PointSetting> m_listPoints = new();
    /// <summary>
    /// Index in m_registeredPoints of the point shown by the top row; row i shows the point at this
    /// index plus i.
    /// </summary>
    public int m_registeredPointIndex;
    /// <summary>
    /// Scroll offset already turned into row steps. It changes by one cell together with
    /// m_registeredPointIndex, and both return to 0 when the list is refilled.
    /// </summary>
    public float m_lastContentPosY;

    public ScrollRect? scrollRect;
    public RectTransform? content;
    public RectTransform? viewport;
    public Func<Transform, PointSetting>? rowTemplate;
    public Func<Transform, GameObject>? placeholderTemplate;
    public GameObject? placeholder;
    public float cellHeight = 88;

    public GameObject? editMode;
    public Button? btnEditMode;
    public Button? btnTrash;
    public Button? m_btnAddPoint;
    public GameObject? confirmdeletePanel;
    public GameObject? listmailPanel;
    public PointInListEmail? _point;

    /// <summary>The map whose pins of deleted points are removed at once.</summary>
    public TileMap? map;

    public bool IsEditing => editMode is { activeSelf: true };

    protected override void Awake()
    {
        if (ApiManager.Intance is { } api)
        {
            // The handler takes no arguments, so a run through it works out the key again from the
            // marks present at that time.
            api.SetHandler(ApiManager.API_TYPE.DELETE_POINT, Delete);
        }
    }

    protected override void OnEnable()
    {
        // The list is put back to its top and out of edit mode before the fetch; until the reply
        // arrives there are no points, so EditModeOff leaves the edit button hidden.
        if (content is not null) content.anchoredPosition = Vector2.Zero;
        btnEditMode?.gameObject.SetActive(false);
        EditModeOff();
        LoadDataRegisteredPoint();
    }

    protected override void OnDisable()
    {
        ClearData();
        confirmdeletePanel?.SetActive(false);
        listmailPanel?.SetActive(false);
    }

    /// <summary>Fetches the user's points and fills the list.</summary>
    public void LoadDataRegisteredPoint()
    {
        // The places list hands in its own call: a Retry then reloads this list, and the map's pins only when theirs failed.
        var call = _pointsCall ??= new RetryableCall("RetryPoint (places list)", LoadDataRegisteredPoint);
        // Begin and Done get the same call object, which ties the outcome to this list's own
        // fetch. An empty reply skips Done but still goes on to show the placeholder.
        ApiManager.Begin(ApiManager.API_TYPE.POINT, call);
        AlertsApi.Get(ConstantConfig.MyPointsAPI, reply =>
        {
            if (!string.IsNullOrEmpty(reply)) ApiManager.Done(ApiManager.API_TYPE.POINT, call);
            LoadDataRegisteredPoint(reply);
        });
    }

    /// <summary>
    /// Created on the first load and reused by later ones.
    /// </summary>
    private RetryableCall? _pointsCall;

    /// <summary>Fills the list from a point-list reply; anything without a point list shows the placeholder.</summary>
    public void LoadDataRegisteredPoint(string reply)
    {
        // Old rows must go before new ones are built, or both sets would sit in the content and in
        // m_listPoints.
        ClearData();
        if (content is not null)
        {
            content.anchoredPosition = Vector2.Zero;
            content.sizeDelta = new Vector2(content.sizeDelta.X, 0);
        }
        // Index and offset are reset together with the content position; a leftover offset would
        // make Recycle shift the fresh rows.
        m_registeredPointIndex = 0;
        m_lastContentPosY = 0;
        // An unreadable reply, a missing list and an empty list all fail this test, as does a
        // missing content or row template.
        if (!string.IsNullOrEmpty(reply) && RegisteredPointListResult.Read(reply)?.result?.pointList is { Count: > 0 } points && content is not null && rowTemplate is not null)
        {
            m_registeredPoints = points;
            // The content gets the height of the whole list, not of the built rows, so that the
            // scroll range covers points without a row: 50 points at 88 give 4400.
            content.sizeDelta = new Vector2(content.sizeDelta.X, cellHeight * points.Count);
            var viewportHeight = viewport?.rect.height ?? 0;
            // A short list gets one row per point: with room for 8 rows, 5 points build 5, and
            // Recycle then has nothing to step.
            var rows = Math.Min(points.Count, (int)(viewportHeight / cellHeight) + PADDING_ITEM_COUNT);
            for (var k = 0; k < rows; k++)
            {
                var row = rowTemplate(content);
                row.gameObject.name = "Point" + k;
                row.list = this;
                // Positions run downwards as negative Y: with cells of 88 the rows sit at 0, -88,
                // -176 and so on.
                SetRowY(row, -k * cellHeight);
                row.LoadData(points[k]);
                // Rows may be rebuilt while edit mode is on, and such rows need their delete
                // toggle shown here because EditModeOn has already run.
                if (IsEditing) row.EnableDeleteOption();
                m_listPoints.Add(row);
            }
            btnEditMode?.gameObject.SetActive(!IsEditing);
        }
        else if (content is not null && placeholderTemplate is not null)
        {
            placeholder = placeholderTemplate(content);
            btnEditMode?.gameObject.SetActive(false);
        }
    }

    /// <summary>Destroys the rows and the placeholder and forgets the points.</summary>
    public void ClearData()
    {
        foreach (var row in m_listPoints) Destroy(row.gameObject);
        m_listPoints.Clear();
        // With the points gone their marks are gone too, so DeleteKey is empty until a reply fills
        // the list again.
        m_registeredPoints = new List<RegisteredPoint>();
        if (placeholder is not null) Destroy(placeholder);
        placeholder = null;
    }

    protected override void Update()
    {
        // Rows are moved by polling the scroll position each frame, not by a scroll event.
        Recycle();
        RefreshTrash();
    }

    /// <summary>
    /// Moves rows that left the viewport to the other end: forward once the content has scrolled a third of a cell
    /// past the last step, back once it returns below that same point. (Stepping back as soon as the content is a
    /// third of a cell above the new step would undo every forward step at once.)
    /// </summary>
    public void Recycle()
    {
        if (content is null || m_listPoints.Count == 0) return;
        var c = (int)cellHeight;
        var p = (int)content.anchoredPosition.Y;
        // With cells of 88 a third is 29, so the first forward step happens at offset 29 and sets
        // m_lastContentPosY to 88. The second condition stops when the last point already has a
        // row. As a loop, it catches up when one frame scrolls over several cells.
        while (p - m_lastContentPosY >= c / 3 && m_registeredPointIndex + m_listPoints.Count < m_registeredPoints.Count)
        {
            m_lastContentPosY += c;
            var top = m_listPoints[0];
            m_listPoints.RemoveAt(0);
            // The top row goes one cell below the row that is now last; were it the sole row, its
            // own position serves as the base.
            SetRowY(top, Y(m_listPoints.Count > 0 ? m_listPoints[^1] : top) - c);
            m_listPoints.Add(top);
            // The index has not been advanced yet and the row is counted again, so index plus
            // count is the first point below the window: index 0 with 8 rows loads point 8.
            top.LoadData(m_registeredPoints[Math.Clamp(m_registeredPointIndex + m_listPoints.Count, 0, m_registeredPoints.Count - 1)]);
            m_registeredPointIndex += 1;
        }
        // After the step to 88 this holds once 88 - p exceeds 59, which means p is 28 or less,
        // just under the 29 that stepped forward. At one position the two loops therefore cannot
        // undo each other.
        while (m_lastContentPosY - p > c - c / 3 && m_registeredPointIndex > 0)
        {
            m_lastContentPosY -= c;
            var bottom = m_listPoints[^1];
            m_listPoints.RemoveAt(m_listPoints.Count - 1);
            SetRowY(bottom, Y(m_listPoints.Count > 0 ? m_listPoints[0] : bottom) + c);
            m_listPoints.Insert(0, bottom);
            // The point just above the window is loaded, and the index moves back afterwards.
            bottom.LoadData(m_registeredPoints[Math.Clamp(m_registeredPointIndex - 1, 0, m_registeredPoints.Count - 1)]);
            m_registeredPointIndex -= 1;
        }
    }

    private static float Y(PointSetting row) => ((RectTransform)row.transform).anchoredPosition.Y;

    private static void SetRowY(PointSetting row, float y)
    {
        var rt = (RectTransform)row.transform;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
    }

    public void EditModeOn()
    {
        editMode?.SetActive(true);
        btnEditMode?.gameObject.SetActive(false);
        m_btnAddPoint?.gameObject.SetActive(false);
        // Deleting and opening recipients exclude each other: rows show the toggle and hide the
        // recipients button, and EditModeOff reverses this.
        foreach (var row in m_listPoints)
        {
            row.EnableDeleteOption();
            row.DisableOnClicked();
        }
    }

    public void EditModeOff()
    {
        editMode?.SetActive(false);
        btnEditMode?.gameObject.SetActive(m_registeredPoints.Count > 0);
        m_btnAddPoint?.gameObject.SetActive(true);
        // Marks are cleared on the points as well as on the rows, since a marked point may have no
        // row at the moment.
        foreach (var point in m_registeredPoints) point.isDelete = false;
        foreach (var row in m_listPoints)
        {
            row.DisableDeleteOption();
            row.EnableOnClicked();
        }
    }

    private void RefreshTrash()
    {
        if (btnTrash is null || !IsEditing) return;
        // The points are asked, not the rows, so a marked point that has scrolled out of view
        // still keeps the trash button usable.
        var any = m_registeredPoints.Any(p => p.isDelete);
        btnTrash.interactable = any;
    }

    /// <summary>
    /// Opens the confirmation; the request itself is sent by Delete.
    /// </summary>
    public void DeleteBtn() => confirmdeletePanel?.SetActive(true);

    public void NoDelete() => confirmdeletePanel?.SetActive(false);

    /// <summary>The codes of the marked points in list order, joined with ",".</summary>
    public string DeleteKey() => string.Join(",", m_registeredPoints.Where(p => p.isDelete).Select(p => p.pointCode));

    /// <summary>Deletes the marked points; their pins leave the map at once.</summary>
    public void Delete()
    {
        // The key is taken first, because the marks it is built from are cleared in the reply.
        // Marked points A and C give "A,C"; without marks nothing is sent.
        var key = DeleteKey();
        if (key.Length == 0) return;
        if (map is not null)
        {
            // Markers are found by point code, which serves as their tag on the map.
            foreach (var point in m_registeredPoints.Where(p => p.isDelete)) map.markers.RemoveByTag(point.pointCode);
            map.Redraw();
        }
        ApiManager.Begin(ApiManager.API_TYPE.DELETE_POINT);
        confirmdeletePanel?.SetActive(false);
        // Just the edit panel is hidden here; the marks stay on the points until the reply runs
        // EditModeOff or ClearData.
        editMode?.SetActive(false);
        LoadingBehaviour.Instance?.ShowLoading();
        AlertsApi.Delete(ConstantConfig.DeleteMyPointsAPI + "/" + key, reply =>
        {
            LoadingBehaviour.Instance?.HideLoading(false);
            if (AlertsApi.StatusOf(reply) != StatusCode.SUCCESS)
            {
                Log.Warning("[PointAlertSetting] Deletion refused: " + reply);
                NotificationController.Instance?.Show(NotificationType.Toast, "AlertsFailed");
                EditModeOff();
                return;
            }
            // The points are dropped before the reload, so the EditModeOff below finds none and
            // hides the edit button until the new reply shows it again.
            ClearData();
            LoadDataRegisteredPoint();
            NotificationController.Instance?.Show(NotificationType.Toast, "DetailDeleteComplete");
            EditModeOff();
            ApiManager.Done(ApiManager.API_TYPE.DELETE_POINT);
        });
    }

    /// <summary>Opens the recipients of a row's point.</summary>
    public void OpenRecipients(PointSetting row)
    {
        // A row that has not been loaded has no point and opens nothing.
        if (_point is null || row.point is null) return;
        var point = row.point;
        _point.list = this;
        listmailPanel?.SetActive(true);
        // This call fills the header and does not set the point code; LoadEmails below does that
        // and starts the fetch. The coordinate is taken as the row displays it.
        _point.LoadData(point.clusterId, point.pointName, point.address, row.lonlatpointText?.text ?? "", point.lat, point.lon);
        _point.LoadEmails(point.pointCode, null);
    }
}

/// <summary>One row of the places list: name, address, coordinate, the delete mark and the recipients button.</summary>
public sealed class PointSetting : Component
{
    /// <summary>
    /// Also used by EmailSetting for its marked rows.
    /// </summary>
    public static readonly Color MarkedTint = new(0.45f, 0.635f, 0.898f, 1);

    public Text? namepointText;
    public Text? addrespointText;
    public Text? lonlatpointText;
    public Toggle? toggle;
    public Button? btnEmail;
    public PointAlertSetting? list;

    public string pointCode = "";
    public float lat;
    public float lon;
    public string clusterId = "";
    /// <summary>
    /// The object from the list's m_registeredPoints, not a copy; it is replaced each time the row
    /// is recycled.
    /// </summary>
    public RegisteredPoint? point;

    protected override void Start() => toggle?.onValueChanged.AddListener(OnToggle);

    public void LoadData(RegisteredPoint shown)
    {
        point = shown;
        if (namepointText is not null) namepointText.text = shown.pointName;
        if (addrespointText is not null) addrespointText.text = shown.address;
        if (lonlatpointText is not null) lonlatpointText.text = CoordinateText(shown.lat, shown.lon);
        pointCode = shown.pointCode;
        lat = shown.lat;
        lon = shown.lon;
        clusterId = shown.clusterId;
        // The toggle takes the point's stored mark without raising its event, so OnToggle does not
        // run and the tint has to be set separately.
        toggle?.SetIsOnWithoutNotify(shown.isDelete);
        Tint(shown.isDelete);
    }

    /// <summary>"lat , lon" in the default text form of 32-bit floats.</summary>
    public static string CoordinateText(float lat, float lon)
        => lat.ToString(System.Globalization.CultureInfo.InvariantCulture) + " , " + lon.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void OnToggle(bool on)
    {
        // The mark is written to the point, where DeleteKey and RefreshTrash look for it and where
        // a recycled row finds it again.
        if (point is not null) point.isDelete = on;
        Tint(on);
    }

    private void Tint(bool on)
    {
        if (toggle?.targetGraphic is { } box) box.color = on ? MarkedTint : Color.white;
    }

    public void EnableDeleteOption() => toggle?.gameObject.SetActive(true);

    /// <summary>
    /// Resets the look of the row and leaves point.isDelete alone; EditModeOff clears that itself.
    /// </summary>
    public void DisableDeleteOption()
    {
        toggle?.SetIsOnWithoutNotify(false);
        Tint(false);
        toggle?.gameObject.SetActive(false);
    }

    public void EnableOnClicked() => btnEmail?.gameObject.SetActive(true);

    public void DisableOnClicked() => btnEmail?.gameObject.SetActive(false);

    public void BtnEmail()
    {
        if (list is not null) list.OpenRecipients(this);
    }
}
