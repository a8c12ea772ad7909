using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;
using Ui.Views;

namespace Menu;

/// <summary>
/// A panel opened from the side menu: on the desktop a sheet 480 px wide that slides in from the right, on a
/// phone a full-width sheet that slides up from the bottom. Its back arrow and Escape leave it.
/// </summary>
public sealed class MenuSheet : Component
{
    public const float DesktopWidth = 480;
    /// <summary>
    /// On a phone a sheet rises to just below the menu bar and the radar switch under it, which stay over the map:
    /// a sheet reaching higher would slide under the switch's lower edge.
    /// </summary>
    public static float PhoneTopInset => Theme.Space(3) + 2 * MenuScreen.BarHeight + Theme.Space(1);
    private const float SlideSeconds = 0.2f;

    public SideMenu? menu;
    public Button? BackButton { get; private set; }

    /// <summary>Where the content goes, under the header with the back arrow and the title.</summary>
    public RectTransform Body { get; private set; } = null!;

    public bool IsClosing { get; private set; }

    /// <summary>Shown, in place and still.</summary>
    public bool IsSettled => gameObject.activeInHierarchy && !IsClosing && _tween.IsOpened && !_tween.IsAnimating;

    private Vector2 _openPosition;
    private bool _fromRight;
    private PanelTween _tween = null!;

    public static MenuSheet Build(Transform parent, string name, string titleKey, SideMenu menu, bool desktop)
    {
        var go = Kit.Rect(name, parent, active: false);
        var rt = go.rectTransform!;
        if (desktop) SheetFrame.RightEdge(rt, DesktopWidth);
        else SheetFrame.BottomEdge(rt, 1, -PhoneTopInset);
        SheetFrame.Background(go, Theme.Panel);

        // The slide: the sheet hides itself once it has slid out after Back.
        var tween = go.AddComponent<PanelTween>();
        tween.duration = SlideSeconds;
        tween.fade = false;
        tween.ease = Ease.OutCubic;
        tween.deactivateWhenClosed = false;
        var sheet = go.AddComponent<MenuSheet>();
        sheet._tween = tween;
        tween.onClosed.AddListener(() =>
        {
            if (sheet.IsClosing) go.SetActive(false);
        });
        sheet.menu = menu;
        // A sheet sliding out has left the stack: the next Escape goes to what lies below it.
        StackedPanel.On(go, sheet.Back, isOpen: () => !sheet.IsClosing);
        sheet._openPosition = rt.anchoredPosition;
        sheet._fromRight = desktop;

        var control = desktop ? Theme.ControlHeight : Theme.TouchTarget;
        var header = control + 2 * Theme.Space(1);
        sheet.BackButton = Kit.IconButton(go.transform, Icons.Back, sheet.Back, control, "Back");
        sheet.BackButton.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(1), -Theme.Space(1)), new Vector2(control, control));
        if (sheet.BackButton.targetGraphic is Image arrowBackground) arrowBackground.shadowSize = 0;
        var title = Kit.Label(go.transform, "", Theme.TitleSize, bold: true, name: "Title", key: titleKey);
        title.rectTransform.anchorMin = new Vector2(0, 1);
        title.rectTransform.anchorMax = new Vector2(1, 1);
        title.rectTransform.pivot = new Vector2(0.5f, 1);
        title.rectTransform.offsetMin = new Vector2(control + Theme.Space(2), -header);
        title.rectTransform.offsetMax = new Vector2(-Theme.Space(2), 0);

        var body = Kit.Rect("Body", go.transform).rectTransform!;
        body.Stretch(bottom: desktop ? 0 : Theme.CornerRadius, top: header);
        sheet.Body = body;
        return sheet;
    }

    /// <summary>What the back arrow and Escape do instead of closing, when the sheet has its own way out (e.g. saving first).</summary>
    public Action? Leaving;

    /// <summary>
    /// What runs when the sheet is hidden without going through <see cref="Close"/>: its menu closing, or the sheet
    /// it was opened from closing under it. A sheet with its own way out takes it here too (e.g. saving).
    /// </summary>
    public Action? Dismissed;

    /// <summary>The back arrow and Escape: the sheet's own way out, else closing it.</summary>
    public void Back()
    {
        if (!gameObject.activeSelf || IsClosing) return;
        if (Leaving is { } leave) leave();
        else Close();
    }

    /// <summary>Slides the sheet out without finishing it.</summary>
    public void Close()
    {
        if (!gameObject.activeSelf || IsClosing) return;
        IsClosing = true;
        menu?.Closed(this);
        _tween.Close();
    }

    protected override void OnEnable()
    {
        IsClosing = false;
        var rt = (RectTransform)transform;
        _tween.openPosition = _openPosition;
        _tween.closedPosition = _fromRight
            ? _openPosition + new Vector2(rt.rect.width + Theme.Space(2) + Theme.ShadowSize, 0)
            : _openPosition - new Vector2(0, rt.rect.height + Theme.ShadowSize);
        // Each showing slides in from the edge.
        _tween.SetOpenedImmediate(false);
        _tween.Open();
        menu?.Opened(this);
    }

    protected override void OnDisable()
    {
        var dismissed = !IsClosing;
        IsClosing = false;
        menu?.Closed(this);
        if (dismissed && Dismissed is { } dismiss) dismiss();
    }
}
