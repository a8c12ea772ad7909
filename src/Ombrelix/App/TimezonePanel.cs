using System.Numerics;
using Core;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace App;

/// <summary>The time-zone panel after login: the zones with their offsets, the selection marked, and a confirm button.</summary>
public sealed class TimezonePanel : Component
{
    private const float RowHeight = Theme.RowHeight;

    private readonly List<(Image Background, Text Name, Text Offset, Text Check)> _rows = new();
    private TimezoneController _zones = null!;
    private ScrollRect? _scroll;
    private int _shownSelection = -1;
    private string? _shownLanguage;

    public Button? ConfirmButton { get; private set; }

    public IReadOnlyList<Button> RowButtons => _rows.Select(r => r.Background.GetComponent<Button>()!).ToList();

    public static TimezonePanel Build(Transform parent, Action onConfirm)
    {
        var root = UiKit.Stretched("settingTimezonePanel", parent, active: false);
        UiKit.Fill("Scrim", root.transform, Theme.Scrim);
        var card = UiKit.Card("Card", root.transform, new Vector2(480, 640));
        var panel = root.AddComponent<TimezonePanel>();
        panel.BuildCard(card.transform, onConfirm);
        return panel;
    }

    private void BuildCard(Transform card, Action onConfirm)
    {
        _zones = new TimezoneController();
        var title = BilingualText.On(UiKit.Label("Title", card, "", Theme.TitleSize, bold: true), "Choose your time zone", "タイムゾーンを選択してください");
        UiKit.Place(title, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(432, 28));
        var hint = BilingualText.On(UiKit.Label("Hint", card, "", Theme.CaptionSize), "Times on the map are shown in this zone. You can change it later in the menu.",
            "地図の時刻はこのタイムゾーンで表示されます。あとからメニューで変更できます。");
        hint.color = Theme.Muted;
        UiKit.Place(hint, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(432, 36));

        var viewport = UiKit.Rect("List", card);
        viewport.rectTransform!.Stretch(24, 88, 24, 100);
        viewport.AddComponent<RectMask2D>();
        var frame = viewport.AddComponent<Image>();
        frame.color = Theme.Surface;
        frame.borderColor = Theme.Lines;
        frame.borderWidth = 1;
        frame.cornerRadius = Theme.ControlRadius;
        _scroll = viewport.AddComponent<ScrollRect>();
        _scroll.horizontal = false;
        _scroll.viewport = viewport.rectTransform;
        var content = UiKit.Rect("Content", viewport.transform).rectTransform!;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, RowHeight * _zones.GetListCount());
        content.anchoredPosition = Vector2.Zero;
        _scroll.content = content;

        for (var i = 0; i < _zones.GetListCount(); i++)
        {
            var index = i;
            var row = UiKit.Rect("Zone " + i, content);
            row.rectTransform!.anchorMin = new Vector2(0, 1);
            row.rectTransform.anchorMax = new Vector2(1, 1);
            row.rectTransform.pivot = new Vector2(0.5f, 1);
            row.rectTransform.sizeDelta = new Vector2(0, RowHeight);
            row.rectTransform.anchoredPosition = new Vector2(0, -i * RowHeight);
            var background = row.AddComponent<Image>();
            background.color = Color.clear;
            var button = row.AddComponent<Button>();
            button.colors = Theme.ButtonTints;
            button.onClick.AddListener(() => Select(index));
            var check = UiKit.Label("Check", row.transform, "✓", Theme.ButtonSize, bold: true, alignment: TextAnchor.MiddleCenter);
            check.color = Theme.Accent;
            UiKit.Place(check, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(24, RowHeight));
            var name = UiKit.Label("Name", row.transform, "", Theme.BodySize);
            name.wrap = false;
            name.rectTransform.Stretch(40, 0, 112, 0);
            var offset = UiKit.Label("Offset", row.transform, "", Theme.BodySize, alignment: TextAnchor.MiddleRight);
            offset.color = Theme.Muted;
            UiKit.Place(offset, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(96, RowHeight));
            _rows.Add((background, name, offset, check));
        }

        ConfirmButton = UiKit.Button("Confirm", card, "", onConfirm);
        BilingualText.On(ConfirmButton.GetComponentInChildren<Text>(includeInactive: true)!, "Confirm", "決定");
        UiKit.Place(ConfirmButton, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(432, 48));
    }

    public void Select(int index)
    {
        CurrentUserData.timezoneId = index;
        Refresh();
    }

    protected override void OnEnable()
    {
        _shownSelection = -1;
        Refresh();
        ScrollToSelection();
    }

    protected override void LateUpdate()
    {
        if (_shownSelection != CurrentUserData.timezoneId || _shownLanguage != CurrentUserData.language) Refresh();
    }

    private void Refresh()
    {
        _shownSelection = CurrentUserData.timezoneId;
        _shownLanguage = CurrentUserData.language;
        for (var i = 0; i < _rows.Count; i++)
        {
            _zones.LocalizationTimeZone(CurrentUserData.language, i, out var place, out var offset);
            var (background, name, offsetText, check) = _rows[i];
            name.text = place;
            offsetText.text = offset;
            var selected = i == CurrentUserData.timezoneId;
            background.color = selected ? Theme.Accent.WithAlpha(0.1f) : Color.clear;
            name.bold = selected;
            check.gameObject.SetActive(selected);
        }
    }

    private void ScrollToSelection()
    {
        if (_scroll?.content is not { } content || _rows.Count == 0) return;
        var viewHeight = 640 - 188f;
        var y = Math.Clamp(CurrentUserData.timezoneId * RowHeight - viewHeight / 2 + RowHeight / 2, 0, MathF.Max(0, _rows.Count * RowHeight - viewHeight));
        content.anchoredPosition = new Vector2(0, y);
    }
}
