/*
 * Lists the user's radars and carries a rename from the button of a row to the server and back.
 * Build lays out the sheet once, then Init takes a list view model and hands each row its item
 * view model. A row's button opens the rename popup, whose OK checks the text and sends a request.
 * The reply goes to the item view model, which on acceptance raises OnRename; the row then updates
 * its label and the shared radar names, and calls the list's Renamed. Disabling the list or a row
 * disposes the view models held there.
 */
using System.Numerics;
using Display;
using Menu.RadarSetting.Request;
using Menu.RadarSetting.ViewModel;
using Net;
using Notification.Model;
using Notification.View;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using PopupController.Model;
using PopupController.View;
using Ui;

namespace Menu.RadarSetting.View;

/// <summary>
/// The radar settings sheet: one row per radar of the user (name, site address, position, Rename). Rows are kept
/// between openings; those beyond the radars of this opening stay hidden.
/// </summary>
public sealed class RadarSettingListView : Component
{
    public MenuSheet Sheet = null!;
    public ScrollRect Scroll = null!;
    public Text EmptyText = null!;
    public bool IsPC;

    /// <summary>
    /// Row i shows radar i of the view model. Init adds and hides rows but removes none.
    /// </summary>
    public List<RadarSettingItemView> _itemList { get; } = new();
    /// <summary>
    /// Owned by this view, which disposes it when another replaces it or the sheet is disabled.
    /// </summary>
    private RadarSettingListViewModel? _viewModel;

    public RadarSettingListViewModel? ViewModel => _viewModel;

    public static RadarSettingListView Build(Transform parent, SideMenu menu, bool desktop)
    {
        var sheet = MenuSheet.Build(parent, "RadarSetting", "RadarSettingTitle", menu, desktop);
        var view = sheet.gameObject.AddComponent<RadarSettingListView>();
        view.Sheet = sheet;
        view.IsPC = desktop;
        view.Scroll = Kit.ScrollList(sheet.Body, MenuSheet.DesktopWidth, 400, Theme.Space(1), "Rows");
        ((RectTransform)view.Scroll.transform).Stretch(left: Theme.Space(2), bottom: Theme.Space(2), right: Theme.Space(2), top: 0);
        view.EmptyText = Kit.Label(sheet.Body, "", Theme.BodySize, Theme.Muted, name: "Empty", key: "RadarSettingEmpty");
        Kit.Band(view.EmptyText, 0, 28, Theme.Space(2));
        view.EmptyText.gameObject.SetActive(false);
        return view;
    }

    /// <summary>Runs after a rename the server took, so that other lists of the radars show the new name.</summary>
    public Action? Renamed;

    /// <summary>Shows one row per radar of the view model, reusing the rows of earlier openings.</summary>
    public void Init(RadarSettingListViewModel radarSettingViewModel)
    {
        // Dispose empties a model's list, so it is called here only on a model that is being
        // replaced.
        if (!ReferenceEquals(_viewModel, radarSettingViewModel)) _viewModel?.Dispose();
        _viewModel = radarSettingViewModel;
        var count = radarSettingViewModel.RadarItemCount;
        foreach (var row in _itemList) row.gameObject.SetActive(false);
        while (_itemList.Count < count) _itemList.Add(RadarSettingItemView.Build(Scroll.content!, IsPC, () => Renamed?.Invoke()));
        // With five rows kept and three radars, nothing is built, rows 0 to 2 are shown and the
        // last two stay hidden; with two rows kept, one more is built first.
        for (var i = 0; i < count; i++)
        {
            _itemList[i].gameObject.SetActive(true);
            _itemList[i].Init(radarSettingViewModel.RadarItemViewModelList[i]);
        }
        EmptyText.gameObject.SetActive(count == 0);
        // 1 is the top; a reused list would otherwise keep the scroll position of the last
        // opening.
        Scroll.verticalNormalizedPosition = 1;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
    }

    /// <summary>
    /// Disposing the list model disposes its items too. A row may already have disposed its own,
    /// which is harmless because a second Dispose returns at once.
    /// </summary>
    protected override void OnDisable()
    {
        _viewModel?.Dispose();
        _viewModel = null;
    }
}

/// <summary>One radar row of the settings list, and its rename through the rename popup.</summary>
public sealed class RadarSettingItemView : Component
{
    public const float DesktopHeight = 88, PhoneHeight = 104;

    public Text TxtRadarName = null!;
    public Text TxtRadarAddress = null!;
    public Text TxtLatLong = null!;
    public Button BtnRenameBtn = null!;

    private RadarSettingItemViewModel? _viewModel;
    /// <summary>
    /// The trimmed name last sent, shown after acceptance if the reply carries no name itself.
    /// </summary>
    private string _newName = "";
    /// <summary>
    /// Stays set after the popup closes, so RenamePanel also tests that it is active.
    /// </summary>
    private PopupRename? _renamePanel;
    private Action? _renamed;
    private RadarSettingRenameRequest? _renameRequest;

    public RadarSettingItemViewModel? ViewModel => _viewModel;

    /// <summary>The rename popup this row opened, while it is open.</summary>
    public PopupRename? RenamePanel => _renamePanel is { gameObject.activeSelf: true } p ? p : null;

    internal static RadarSettingItemView Build(Transform content, bool desktop, Action renamed)
    {
        var card = Kit.Card("RadarRow", content, new Vector2(MenuSheet.DesktopWidth, desktop ? DesktopHeight : PhoneHeight));
        Kit.Height(card, desktop ? DesktopHeight : PhoneHeight);
        card.gameObject.SetActive(false);
        var row = card.gameObject.AddComponent<RadarSettingItemView>();
        // The list's delegate looks up Renamed when called, so a handler assigned after the row
        // was built still runs.
        row._renamed = renamed;
        var buttonWidth = 128f;
        // Width kept free of text at the right, where the button sits.
        var right = buttonWidth + Theme.Space(3);
        row.TxtRadarName = Kit.Label(card.transform, "", Theme.ButtonSize, bold: true, name: "RadarName");
        row.TxtRadarAddress = Kit.Label(card.transform, "", Theme.BodySize, Theme.Muted, name: "RadarAddress");
        row.TxtLatLong = Kit.Label(card.transform, "", Theme.CaptionSize, Theme.Muted, name: "LatLon");
        var top = Theme.Space(1);
        // Each label hangs from the card's top edge, 2 below the one before. The three take 24 + 2
        // + 22 + 2 + 18 = 68 below the top margin, which has to fit in the 88 of the desktop card.
        foreach (var (label, height) in new[] { (row.TxtRadarName, 24f), (row.TxtRadarAddress, 22f), (row.TxtLatLong, 18f) })
        {
            label.rectTransform.anchorMin = new Vector2(0, 1);
            label.rectTransform.anchorMax = new Vector2(1, 1);
            label.rectTransform.pivot = new Vector2(0.5f, 1);
            label.rectTransform.offsetMin = new Vector2(Theme.Space(2), -(top + height));
            label.rectTransform.offsetMax = new Vector2(-right, -top);
            top += height + 2;
        }
        row.BtnRenameBtn = Kit.Button(card.transform, ButtonKind.Secondary, row.ClickBtnRename, key: "RadarSettingRename", width: buttonWidth, name: "Rename", desktop: desktop);
        row.BtnRenameBtn.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Space(2), 0), new Vector2(buttonWidth, Kit.ControlHeight(desktop)));
        return row;
    }

    public void Init(RadarSettingItemViewModel viewModel)
    {
        // A reused row must let go of its former model, and the same model given twice must not
        // call HandleRename twice.
        if (_viewModel is not null) _viewModel.OnRename -= HandleRename;
        _viewModel = viewModel;
        _newName = "";
        viewModel.OnRename += HandleRename;
        TxtRadarName.text = viewModel.Name;
        TxtRadarAddress.text = viewModel.Address;
        TxtLatLong.text = viewModel.LatLon;
        BtnRenameBtn.gameObject.SetActive(true);
    }

    /// <summary>Opens the rename popup over the list with the radar's current name, focused.</summary>
    public void ClickBtnRename()
    {
        if (PopupManager.Instance is not { } popups || _viewModel is null) return;
        popups.Show(PopupEnumStatus.PopupType.Rename, HandleOKBtn, HandleCancelBtn, false);
        // Only after Show is the current popup the one just opened.
        _renamePanel = popups.GetCurrent()?.GetComponent<PopupRename>();
        if (_renamePanel?._field is { } field)
        {
            field.text = _viewModel.Name;
            field.ActivateInputField();
        }
    }

    /// <summary>
    /// Sends the name typed in the popup. A name the server would refuse (empty, longer than 50 characters,
    /// control characters) is not sent: the popup stays open and says why.
    /// </summary>
    public void HandleOKBtn()
    {
        if (_viewModel is null) return;
        // With no popup the text counts as empty, so the check below stops the send.
        var typed = _renamePanel?.FieldText ?? "";
        if (RadarSettingRenameRequest.Problem(typed) is { } problem)
        {
            NotificationController.Instance?.Show(NotificationType.Toast, problem);
            return;
        }
        // The check trims only its own copy, so "  North " has to be trimmed again to be sent as
        // "North".
        _newName = typed.Trim();
        // Constructing the request already shows the loading display and marks the call pending,
        // so it comes after the check.
        _renameRequest = new RadarSettingRenameRequest(_viewModel.RadarId, _newName, HandleResultAPI);
        // Stored before sending, so that HandleResultAPI finds it in place however soon the reply
        // comes.
        if (ApiManager.Intance is { } api) api.RadarSettingRenameRetry = _renameRequest;
        _renameRequest.Send();
        PopupManager.Instance?.Close();
    }

    public void HandleCancelBtn() => PopupManager.Instance?.Close();

    /// <summary>The server's answer: an accepted rename shows at once and says so; a refused one says it failed.</summary>
    public void HandleResultAPI(ResponseMessage response)
    {
        // Status 2001 is accepted, 2002 and 2013 are not. On acceptance HandleRename has run
        // before this returns.
        var accepted = _viewModel?.Rename(_newName, response) ?? false;
        NotificationController.Instance?.Show(NotificationType.Toast, accepted ? LocalizationConstID.ToastRename : "ToastRenameFailed");
        if (!accepted) Ombrelix.Engine.Log.Warning($"Radar rename refused: {response.statusCode} {response.message}");
        // Another row may have stored a later request for Retry; only this row's own is cleared.
        if (ApiManager.Intance is { } api && ReferenceEquals(api.RadarSettingRenameRetry, _renameRequest)) api.RadarSettingRenameRetry = null;
        _renameRequest = null;
    }

    private void HandleRename(RadarSettingItemViewModel viewModel)
    {
        TxtRadarName.text = viewModel.Name;
        // Written before the callback, so that lists rebuilt from these names already get the new
        // one.
        PAWRMapInfo.RegionByName[viewModel.RadarId] = viewModel.Name;
        _renamed?.Invoke();
    }

    protected override void OnDisable()
    {
        // RenamePanel is null unless this row's popup is still active, so otherwise no popup is
        // closed.
        if (RenamePanel is not null) PopupManager.Instance?.Close();
        NotificationController.Instance?.Close(NotificationType.Toast);
        _renameRequest = null;
        if (_viewModel is not null) _viewModel.OnRename -= HandleRename;
        _viewModel?.Dispose();
        _viewModel = null;
    }
}
