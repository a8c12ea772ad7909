using System.Collections;
using System.Numerics;
using Map.Registration;
using Map.Registration.Model;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Detail;

/// <summary>
/// The detail panel of a registered point: name, address, coordinate, the rainfall graph, the button to the
/// point's e-mail recipients and the delete button.
/// An address of several lines moves the coordinate and everything below it down by a line step each.
/// </summary>
public sealed class DetailController : Component
{
    public Text? NameText;
    public Text? AddressText;
    public Text? CoordinateText;
    public Button? DeleteMarkerButton;
    public Button? EmailListRadar;
    public Button? CloseButton;

    /// <summary>The alert sheets of the side menu, whose recipients sheet the e-mail button opens.</summary>
    public Alerts.AlertsView.Sheets? mail;

    /// <summary>The block under the coordinate: the graph and the button row.</summary>
    public RectTransform? ButtonLayOut;

    /// <summary>The panel's content, whose height grows with the address.</summary>
    public RectTransform? Content;

    public float CoordinateDefaltYNum;
    public float CoordinateTranslateYNum = 20;
    public float ContentDefaltHeightNum;
    public float ButtonLayOutDefaltYNum;

    public string pointCode = "";
    public float Lat;
    public float Lon;
    public string clusterId = "";

    private DetailManager? _manager;
    private Vector2? _inView;

    /// <summary>Whether the panel stands where it is read (not moved away while its series loads).</summary>
    public bool IsInView => _inView is null;

    public void MoveOutOfView(Vector2 shift)
    {
        var rt = (RectTransform)transform;
        _inView ??= rt.anchoredPosition;
        rt.anchoredPosition = _inView.Value + shift;
    }

    public void MoveIntoView()
    {
        if (_inView is not { } place) return;
        ((RectTransform)transform).anchoredPosition = place;
        _inView = null;
    }

    /// <summary>Shows the panel for the manager's current pin.</summary>
    public void Show(DetailManager manager)
    {
        _manager = manager;
        if (gameObject.activeSelf) Fill();
        else gameObject.SetActive(true);
    }

    protected override void OnEnable() => Fill();

    private void Fill()
    {
        var marker = _manager?.currentMarker;
        if (marker is null || RegisteredPoint.FromPayload(marker.customData) is not { } point) return;
        var registered = marker.tags.Count == 0 || marker.tags[0] != RegisteredPinManager.RadarTag;
        DeleteMarkerButton?.gameObject.SetActive(registered);
        EmailListRadar?.gameObject.SetActive(registered);
        if (NameText is not null) NameText.text = point.pointName;
        if (AddressText is not null) AddressText.text = point.address;
        if (CoordinateText is not null) CoordinateText.text = RegisteredPoint.CoordinateText(point.lat, point.lon);
        pointCode = point.pointCode;
        Lat = point.lat;
        Lon = point.lon;
        clusterId = point.clusterId;
        StartCoroutine(LayOutLater());
    }

    private IEnumerator LayOutLater()
    {
        yield return new WaitForSeconds(0.01f);
        LayOut();
    }

    /// <summary>Places the coordinate, the block under it and the content height by the address's line count.</summary>
    public void LayOut()
    {
        if (AddressText is null) return;
        ((RectTransform)transform).ForceUpdateRectTransforms();
        var shift = CoordinateTranslateYNum * Math.Max(0, AddressText.lineCount - 1);
        if (CoordinateText is not null) SetY(CoordinateText.rectTransform, CoordinateDefaltYNum - shift);
        if (ButtonLayOut is not null) SetY(ButtonLayOut, ButtonLayOutDefaltYNum - shift);
        if (Content is not null) Content.sizeDelta = new Vector2(Content.sizeDelta.X, ContentDefaltHeightNum + shift);
    }

    private static void SetY(RectTransform rt, float y) => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);

    public void OnDelete() => _manager?.DeleteConfirmPanel?.SetActive(true);

    /// <summary>The e-mail button: loads the point's recipients and then shows them.</summary>
    public void OpenListMail() => mail?.Recipients.LoadEmails(pointCode, LoadData);

    /// <summary>Hands the point to the recipients sheet and shows it over this panel, to which its back arrow returns.</summary>
    public void LoadData()
    {
        if (mail is null) return;
        mail.Recipients.LoadData(clusterId, NameText?.text ?? "", AddressText?.text ?? "", CoordinateText?.text ?? "", Lat, Lon);
        mail.RecipientsSheet.gameObject.SetActive(true);
    }

    /// <summary>A point renamed elsewhere (its alert e-mails): the panel showing it takes the new name.</summary>
    public void OnPointRenamed(RegisteredPoint point)
    {
        if (point.pointCode != pointCode || NameText is null) return;
        NameText.text = point.pointName;
    }

    public void OnClose()
    {
        MoveIntoView();
        gameObject.SetActive(false);
    }
}
