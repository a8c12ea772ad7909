/*
 * Keeps the chosen index in _value and builds its popup afresh on each opening. Show creates a
 * blocker and a list under the root canvas, Hide destroys both, and a non-null _list is what
 * counts as open. A click or submit on the field toggles between them, and a row's button ends in
 * Choose, which closes the popup and assigns value. Assignments to value go through Set, which
 * clamps, updates the caption and then notifies.
 */
using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>
/// Shows the chosen option in <see cref="captionText"/>; a click (or Return) opens the list of options under the
/// root canvas, on top of everything, with a full-screen blocker that closes it. Up/Down move through the options.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler
{
    private int _value;
    private GameObject? _blocker;
    private GameObject? _list;
    /// <summary>
    /// One button per option, in option order, so positions match option indices; empty while
    /// closed.
    /// </summary>
    private readonly List<Button> _itemButtons = new();

    /// <summary>
    /// Editing this list directly does not update the caption; call RefreshShownValue afterwards.
    /// </summary>
    public List<OptionData> options { get; } = new();

    public Text? captionText { get; set; }

    public UiEvent<int> onValueChanged { get; } = new();

    public float itemHeight { get; set; } = ControlDefaults.ControlHeight;

    /// <summary>Rows shown before the list scrolls.</summary>
    public int maxVisibleItems { get; set; } = 6;

    public bool IsExpanded => _list is not null;

    /// <summary>The open list, while it is shown.</summary>
    public RectTransform? listRect => _list?.rectTransform;

    /// <summary>The option highlighted in the open list by the arrow keys.</summary>
    public int highlightedIndex { get; private set; } = -1;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// Clamps instead of rejecting: with three options, 7 becomes 2 and -1 becomes 0. Listeners run
    /// last and only on a real change, so they see the new value and caption.
    /// </summary>
    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the value to 0 without raising onValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // Clamped again because the public list can shrink without _value being touched.
        if (captionText is not null) captionText.text = options.Count == 0 ? "" : options[Math.Clamp(_value, 0, options.Count - 1)].text;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void OnSubmit()
    {
        if (!IsInteractable()) return;
        if (!IsExpanded) { Show(); return; }
        // The highlight starts on the current value, so submitting without moving it just closes
        // the list and raises no event.
        if (highlightedIndex >= 0) Choose(highlightedIndex);
        else Hide();
    }

    public void OnUpdateSelected()
    {
        if (!IsInteractable() || options.Count == 0) return;
        var delta = Input.GetKeyDown(KeyCode.DownArrow) ? 1 : Input.GetKeyDown(KeyCode.UpArrow) ? -1 : 0;
        if (IsExpanded && Input.GetKeyDown(KeyCode.Escape)) { Hide(); return; }
        if (delta == 0) return;
        if (IsExpanded)
        {
            // Moves the highlight only; value waits for a submit. It stops at the ends: with five
            // options, Down on index 4 stays at 4.
            highlightedIndex = Math.Clamp((highlightedIndex < 0 ? _value : highlightedIndex) + delta, 0, options.Count - 1);
            for (var i = 0; i < _itemButtons.Count; i++)
                if (_itemButtons[i].targetGraphic is Image img) img.color = i == highlightedIndex ? ControlDefaults.Highlight : ControlDefaults.Surface;
        }
        else value = _value + delta;
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var root = gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        if (root is null) return;
        highlightedIndex = _value;
        var rootRt = root.rectTransform;

        // Made before the list so that the list comes later among the root's children and lies
        // above it.
        _blocker = new GameObject("Dropdown Blocker", rootRt, ui: true);
        _blocker.rectTransform!.Stretch();
        _blocker.AddComponent<Image>().color = Color.clear;
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        // The field's rect is in screen pixels with y rising from the bottom; dividing by the
        // canvas scale gives the units the list is placed in.
        var own = rectTransform.GetScreenRect();
        var scale = root.scaleFactor;
        var rows = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        var height = rows * itemHeight + ControlDefaults.Padding;
        var below = own.yMin / scale;
        var above = (Screen.height - own.yMax) / scale;
        // Drops down if the list fits below or there is no more room above. With scale 2, a field
        // from y 400 to 480 on a screen 1000 high has 200 units below and 260 above; a list 248
        // high opens upward with its top at 240 + 4 + 248 = 492, leaving a gap of 4.
        var drop = below >= height || below >= above;
        var top = drop ? own.yMin / scale - 4 : own.yMax / scale + 4 + height;

        _list = new GameObject("Dropdown List", rootRt, ui: true);
        var list = _list.rectTransform!;
        list.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(own.width / scale, height));
        // With the pivot at the top left, the position below is that of the list's top left
        // corner.
        list.pivot = new Vector2(0, 1);
        list.anchoredPosition = new Vector2(own.xMin / scale, top);
        var bg = _list.AddComponent<Image>();
        bg.color = ControlDefaults.Surface;
        bg.cornerRadius = ControlDefaults.Radius;
        bg.shadowSize = ControlDefaults.Padding;
        bg.borderColor = ControlDefaults.Lines;
        bg.borderWidth = 1;

        var viewport = new GameObject("Viewport", list, ui: true);
        viewport.rectTransform!.Stretch(0, ControlDefaults.Padding / 2, 0, ControlDefaults.Padding / 2);
        viewport.AddComponent<RectMask2D>();
        var contentGo = new GameObject("Content", viewport.rectTransform, ui: true);
        var content = contentGo.rectTransform!;
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        // No layout group is used here, so the full height is computed and each row is placed by
        // hand.
        content.sizeDelta = new Vector2(0, options.Count * itemHeight);
        content.anchoredPosition = Vector2.Zero;
        var scroll = _list.AddComponent<ScrollRect>();
        scroll.viewport = viewport.rectTransform;
        scroll.content = content;
        scroll.horizontal = false;

        _itemButtons.Clear();
        for (var i = 0; i < options.Count; i++)
        {
            // A copy for each pass; the lambda would otherwise share i, which has reached
            // options.Count by the time a row is clicked.
            var index = i;
            var item = new GameObject("Item " + i + ": " + options[i].text, content, ui: true);
            item.rectTransform!.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, i * itemHeight, itemHeight);
            // Stretches the row across the content while keeping the vertical anchors set by the
            // inset call; a width delta of 0 then means full width.
            item.rectTransform.anchorMin = new Vector2(0, item.rectTransform.anchorMin.Y);
            item.rectTransform.anchorMax = new Vector2(1, item.rectTransform.anchorMax.Y);
            item.rectTransform.sizeDelta = new Vector2(0, itemHeight);
            var itemBg = item.AddComponent<Image>();
            itemBg.color = i == _value ? ControlDefaults.Highlight : ControlDefaults.Surface;
            var button = item.AddComponent<Button>();
            button.colors = ControlDefaults.Tints;
            button.navigable = false;
            button.onClick.AddListener(() => Choose(index));
            _itemButtons.Add(button);
            var label = new GameObject("Label", item.rectTransform, ui: true);
            label.rectTransform!.Stretch(2 * ControlDefaults.Padding, 0, 5 * ControlDefaults.Padding, 0);
            var t = label.AddComponent<Text>();
            t.text = options[i].text;
            t.fontSize = ControlDefaults.FontSize;
            t.wrap = false;
            t.raycastTarget = false;
            t.color = i == _value ? ControlDefaults.Accent : ControlDefaults.Text;
            if (i == _value)
            {
                var check = new GameObject("Check", item.rectTransform, ui: true);
                check.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-ControlDefaults.Padding, 0), new Vector2(ControlDefaults.IconSize, ControlDefaults.IconSize));
                var icon = check.AddComponent<VectorIcon>();
                icon.shape = Icons.Check;
                icon.color = ControlDefaults.Accent;
                icon.raycastTarget = false;
            }
        }
        // Bring the chosen option into view.
        var firstVisible = Math.Clamp(_value - rows + 1, 0, Math.Max(0, options.Count - rows));
        // Puts the chosen row last in view when it lies beyond the first page: with 10 options, 6
        // rows and value 8, firstVisible is 3 and rows 3 to 8 show.
        content.anchoredPosition = new Vector2(0, firstVisible * itemHeight);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is not null) Destroy(_list);
        if (_blocker is not null) Destroy(_blocker);
        // Clearing the fields makes IsExpanded false at once and lets Hide be called again
        // harmlessly.
        _list = null;
        _blocker = null;
        _itemButtons.Clear();
        highlightedIndex = -1;
    }

    /// <summary>
    /// Closes first, so onValueChanged listeners find the list already closed.
    /// </summary>
    private void Choose(int index)
    {
        Hide();
        value = index;
    }

    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The popup hangs under the root canvas, not this object, so it would stay on screen if
        // not closed here.
        Hide();
    }
}
