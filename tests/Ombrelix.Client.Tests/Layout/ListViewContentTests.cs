/*
 * Tests a scrolling list that shows many rows with few row objects by moving and refilling them. A
 * counting provider supplies the rows, and a helper places the content under a viewport of known
 * height. Initialize creates the first rows and sizes the content, OnValueChanged recycles rows
 * after a scroll, and Reflesh adapts to a changed row count. The tests compare row names,
 * positions and the number of objects created.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Layout;

public class ListViewContentTests
{
    /// <summary>
    /// Rows all have the same extent, and ItemSize can be changed to imitate data that grows after
    /// the list was initialized.
    /// </summary>
    private sealed class Provider(int count, float extent = 100) : IListViewItemProvider
    {
        public int Created;
        public int ItemSize { get; set; } = count;
        public float GetItemScale(int index) => extent;
        public RectTransform GetItem(int index, RectTransform? recyclable)
        {
            var row = recyclable;
            // Created rises just when no recyclable row was handed in, so it tells recycling apart
            // from creation. The name set below shows which index a row was last filled for.
            if (row is null) { row = new GameObject("Row", ui: true).rectTransform!; Created++; }
            row.gameObject.name = "Row " + index;
            return row;
        }
    }

    /// <summary>The list's content under a 300 × <paramref name="height"/> viewport.</summary>
    private static ListViewContent Content(float height = 500, bool auto = true)
    {
        EngineRuntime.Create(new FakeTimeProvider());
        var viewport = new GameObject("Viewport", ui: true).rectTransform!;
        viewport.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, height));
        var content = new GameObject("Content", viewport, ui: true).rectTransform!;
        content.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(300, height));
        var list = content.gameObject.AddComponent<ListViewContent>();
        list.itemsGenerationAutoAdjustment = auto;
        return list;
    }

    private static void ScrollTo(ListViewContent list, float offset)
    {
        // A positive offset moves the content up, as scrolling down does. The callback is invoked
        // by hand because no scroll view is set up here.
        var rt = (RectTransform)list.transform;
        rt.anchoredPosition = new Vector2(0, offset);
        list.OnValueChanged();
    }

    [Fact]
    public void Rows_of_100_in_a_500_high_view_need_9_row_objects_and_size_the_content()
    {
        var list = Content();
        list.padding.top = 8;
        list.padding.bottom = 8;
        var provider = new Provider(50);

        list.Initialize(provider);

        // Five rows fill the view and four more are kept as a margin: 500 / 100 + 4 = 9.
        Assert.Equal(9, list.instantateItemCount);
        Assert.Equal(9, provider.Created);
        // Rows hang down from the top edge: row 3 starts below the padding of 8 and three rows of
        // 100, at -308.
        Assert.Equal(new Vector2(0, -8 - 300), list.items[3].anchoredPosition);
        Assert.Equal(16 + 50 * 100, ((RectTransform)list.transform).sizeDelta.Y);
    }

    [Fact]
    public void Scrolling_recycles_rows_and_scrolling_back_to_the_top_hides_the_row_above()
    {
        var list = Content();
        var provider = new Provider(50);
        list.Initialize(provider);

        ScrollTo(list, 1000);
        Assert.Equal(9, list.items.Count);
        Assert.Equal(9, provider.Created);
        // At offset 1000 row 10 is the first in view, and the window starts two rows earlier, at
        // row 8.
        Assert.Equal(8, list.currentItemNo);
        Assert.Equal("Row 8", list.items[0].gameObject.name);
        Assert.Equal(new Vector2(0, -800), list.items[0].anchoredPosition);

        ScrollTo(list, 0);
        // Back at the top the window starts at -1. Its first object has no row to show and is
        // hidden, while the other eight cover rows 0 to 7.
        Assert.Equal(-1, list.currentItemNo);
        Assert.False(list.items[0].gameObject.activeSelf);
        Assert.All(list.items.Skip(1), r => Assert.True(r.gameObject.activeSelf));
    }

    [Fact]
    public void Rows_beyond_the_end_are_hidden()
    {
        var list = Content();
        list.Initialize(new Provider(5));
        Assert.Equal(5, list.items.Count);
        var spare = new GameObject("Spare", ui: true).rectTransform!;

        // Index 5 is the first past the end. The offered row is handed back hidden, so it stays
        // available; with nothing offered the result is null.
        Assert.Same(spare, list.GetItem(5, spare));
        Assert.False(spare.gameObject.activeSelf);
        Assert.Null(list.GetItem(7, null));
    }

    [Fact]
    public void Without_rows_and_without_the_automatic_count_nothing_is_recycled()
    {
        var list = Content(auto: false);
        // A fixed count of 6 must not produce rows when the provider has none, and the scroll
        // below has to cope with the empty list. Just the padding of 4 + 6 remains as size.
        list.instantateItemCount = 6;
        list.padding.top = 4;
        list.padding.bottom = 6;

        list.Initialize(new Provider(0));
        ScrollTo(list, 300);

        Assert.Empty(list.items);
        Assert.Equal(0, list.GetItemScale(3));
        Assert.Equal(10, ((RectTransform)list.transform).sizeDelta.Y);
    }

    [Fact]
    public void Reflesh_refills_the_existing_rows_for_a_longer_list()
    {
        var list = Content();
        var provider = new Provider(3);
        list.Initialize(provider);
        // Initialize made three rows. The refresh must keep and refill them and add six, so the
        // total created is 9 and not 12.
        provider.ItemSize = 40;

        list.Reflesh();

        Assert.Equal(9, list.items.Count);
        Assert.Equal(9, provider.Created);
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "Row " + i), list.items.Select(r => r.gameObject.name));
    }

    /// <summary>
    /// Content sizing and row count: content over a parent of <paramref name="parentHeight"/>, stretched along the
    /// axis or placed at the top with a height of its own, padding 5/5, rows of 100; measured after the first
    /// <see cref="ListViewContent.Initialize"/> and again after a refresh.
    /// </summary>
    [Theory]
    // Stretched over a 500 parent, pivot in the middle: 5 + 5 − 250 + 300.
    [InlineData(500f, true, 0f, 0.5f, 3, 9, 60f)]
    // Stretched with the pivot at the top: the content ends up exactly as long as the list (310).
    [InlineData(500f, true, 0f, 1f, 3, 9, -190f)]
    // 500 high under a 300 parent: the rows cover the content's own extent.
    [InlineData(300f, false, 500f, 1f, 9, 9, 910f)]
    // No height of its own (sized by the list) under a 300 viewport: the rows still cover the viewport.
    [InlineData(300f, false, 0f, 1f, 40, 7, 4010f)]
    public void Content_size_and_row_count_follow_the_content_and_stay_put_on_refresh(
        float parentHeight, bool stretched, float ownHeight, float pivotY, int rows, int expectedRows, float expectedSizeDelta)
    {
        EngineRuntime.Create(new FakeTimeProvider());
        var parent = new GameObject("Viewport", ui: true).rectTransform!;
        parent.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, parentHeight));
        var content = new GameObject("Content", parent, ui: true).rectTransform!;
        // Stretched anchors make sizeDelta the difference from the parent's height: a list of 310
        // in a parent of 500 gives -190. With both anchors at the top, sizeDelta is the height
        // itself, as in 5 + 5 + 900 = 910.
        content.anchorMin = new Vector2(0, stretched ? 0 : 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, pivotY);
        content.sizeDelta = new Vector2(0, ownHeight);
        var list = content.gameObject.AddComponent<ListViewContent>();
        list.padding.top = 5;
        list.padding.bottom = 5;
        var provider = new Provider(rows);

        list.Initialize(provider);
        // The tuple holds the numbers by value, so the refresh cannot alter them.
        var first = (list.instantateItemCount, content.sizeDelta.Y);
        // The list has enlarged its own content by now, to 4010 in the last case. If the refresh
        // took that as the area to cover, the count would grow far beyond 7.
        list.Reflesh();

        Assert.Equal((expectedRows, expectedSizeDelta), first);
        Assert.Equal((expectedRows, expectedSizeDelta), (list.instantateItemCount, content.sizeDelta.Y));
        // A list shorter than the window creates one object per row: 3 in the first two cases,
        // then 9 and 7.
        Assert.Equal(Math.Min(rows, expectedRows), provider.Created);
    }
}
