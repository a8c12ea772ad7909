using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

/// <summary>
/// The content of a scroll view that shows a long list with a few row objects: as the view scrolls, the row that
/// left it moves to the other end and is refilled by the provider for its new index.
/// </summary>
public sealed class ListViewContent : Component
{
    public enum Direction { Vertical = 0, Horizontal = 1 }

    public sealed class Padding
    {
        public int top;
        public int right;
        public int bottom;
        public int left;
    }

    public Padding padding = new();

    public float spacing;

    public Direction direction = Direction.Vertical;

    /// <summary>The visible area; the content's parent when not set.</summary>
    public RectTransform? viewportRect;

    public bool itemsGenerationAutoAdjustment = true;

    public int instantateItemCount;

    public List<RectTransform> items = new();

    public float diffPreFramePosition;

    public int currentItemNo;

    public List<float> positionCaches = new();

    public IListViewItemProvider? itemProvider;

    private RectTransform Content => (RectTransform)transform;

    private bool Vertical => direction == Direction.Vertical;

    /// <summary>Scroll offset: falls as the view scrolls towards later rows.</summary>
    public float AnchoredPosition => Vertical ? -Content.anchoredPosition.Y : Content.anchoredPosition.X;

    protected override void Start()
    {
        var scroll = gameObject.transform.parent?.gameObject.GetComponentInParent<ScrollRect>();
        if (scroll is null) return;
        scroll.vertical = Vertical;
        scroll.horizontal = !Vertical;
        scroll.content = Content;
        scroll.onValueChanged.AddListener(_ => OnValueChanged());
    }

    public float GetItemScale(int index)
    {
        if (itemProvider is null || itemProvider.ItemSize <= 0) return 0;
        return itemProvider.GetItemScale(Math.Clamp(index, 0, itemProvider.ItemSize - 1));
    }

    /// <summary>The position of a row's start: (0, −offset) vertically, (offset, 0) horizontally; (0, 0) below index 0.</summary>
    public Vector2 GetPositionCache(int index)
    {
        if (index < 0) return Vector2.Zero;
        if (positionCaches.Count == 0) positionCaches.Add(Vertical ? padding.top : padding.left);
        for (var i = positionCaches.Count; i <= index; i++)
            positionCaches.Add(positionCaches[i - 1] + GetItemScale(i - 1) + spacing);
        var cache = positionCaches[index];
        return Vertical ? new Vector2(0, -cache) : new Vector2(cache, 0);
    }

    public RectTransform? GetItem(int index, RectTransform? recyclable)
    {
        if (itemProvider is not null && index >= 0 && index < itemProvider.ItemSize)
        {
            var item = itemProvider.GetItem(index, recyclable);
            if (!ReferenceEquals(item, recyclable)) item.SetParent(Content, worldPositionStays: false);
            item.anchoredPosition = GetPositionCache(index);
            item.gameObject.SetActive(true);
            return item;
        }
        recyclable?.gameObject.SetActive(false);
        return recyclable;
    }

    public void Initialize(IListViewItemProvider dataProvider)
    {
        itemProvider = dataProvider;
        var ownExtent = OwnExtent();
        if (itemsGenerationAutoAdjustment)
        {
            // Enough rows for the content's own extent, and at least for the viewport: a content that starts
            // with no height of its own (it is sized by the list) still fills what can be seen.
            var view = viewportRect ?? Content.parent as RectTransform;
            var extent = MathF.Max(ownExtent, view is null ? 0 : Vertical ? view.rect.height : view.rect.width);
            instantateItemCount = (int)(extent / GetItemScale(0) + spacing) + 4;
        }
        positionCaches.Clear();
        // Existing rows are refilled in place; rows still missing are created.
        var refill = Math.Min(items.Count, instantateItemCount);
        for (var i = 0; i < refill; i++)
        {
            var row = items[0];
            items.RemoveAt(0);
            var filled = GetItem(currentItemNo + i, row);
            if (filled is not null) items.Add(filled);
        }
        for (var i = items.Count; i < instantateItemCount; i++)
        {
            var created = GetItem(currentItemNo + i, null);
            if (created is not null) items.Add(created);
        }
        float size = Vertical ? padding.top + padding.bottom : padding.left + padding.right;
        // A content stretched along the axis takes its size delta on top of the parent's extent: its own
        // rectangle's start (−pivot × extent) takes that part back out.
        if (Stretched) size += -(Vertical ? Content.pivot.Y : Content.pivot.X) * ownExtent;
        var count = itemProvider.ItemSize;
        for (var i = 0; i < count; i++) size += GetItemScale(i) + spacing;
        var delta = Content.sizeDelta;
        Content.sizeDelta = Vertical ? new Vector2(delta.X, size) : new Vector2(size, delta.Y);
    }

    /// <summary>The content's size delta along the axis before this list first sized it.</summary>
    private float? _ownSizeDelta;

    private bool Stretched => Vertical ? Content.anchorMin.Y == 0 && Content.anchorMax.Y == 1 : Content.anchorMin.X == 0 && Content.anchorMax.X == 1;

    /// <summary>
    /// The content's extent along the axis as laid out by its parent, without the size this list gave it: a
    /// second <see cref="Initialize"/> measures the same rectangle as the first, not the whole list.
    /// </summary>
    private float OwnExtent()
    {
        _ownSizeDelta ??= Vertical ? Content.sizeDelta.Y : Content.sizeDelta.X;
        var parent = Content.ParentRect();
        var share = Vertical ? Content.anchorMax.Y - Content.anchorMin.Y : Content.anchorMax.X - Content.anchorMin.X;
        return (Vertical ? parent.height : parent.width) * share + _ownSizeDelta.Value;
    }

    public void Reflesh()
    {
        if (itemProvider is not null) Initialize(itemProvider);
    }

    public void OnValueChanged()
    {
        if (itemProvider is null || items.Count == 0) return;
        var position = AnchoredPosition;
        var n = instantateItemCount;
        float s;
        while ((s = GetItemScale(currentItemNo)) > 0 && position - diffPreFramePosition < -2 * (s + spacing))
        {
            var row = items[0];
            items.RemoveAt(0);
            diffPreFramePosition -= s + spacing;
            items.Add(GetItem(currentItemNo + n, row)!);
            currentItemNo++;
        }
        while ((s = GetItemScale(currentItemNo + n - 1)) > 0 && position - diffPreFramePosition > -(s + spacing))
        {
            var row = items[^1];
            items.RemoveAt(items.Count - 1);
            currentItemNo--;
            diffPreFramePosition += GetItemScale(currentItemNo) + spacing;
            items.Insert(0, GetItem(currentItemNo, row)!);
        }
    }
}
