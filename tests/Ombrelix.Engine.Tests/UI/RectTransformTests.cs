/*
 * Checks how anchors, pivot, offsets, size delta, edge insets and canvas scale turn into a screen
 * rectangle, with the origin at the lower left and y pointing up. Each test builds a box with
 * UiFixture, changes it or a child and reads the rectangle back. No frame runs between a change
 * and the read, so the expected values also require that a new property takes effect at once.
 */
using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// In the first row the anchor point is (100 + 200, 50 + 100) = (300, 150), and half the size
    /// taken off gives (250, 130). In the stretched row the anchors span the whole parent, so
    /// sizeDelta is added to 400 x 200 and leaves 380 x 160.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect (parent 400 x 200 at 100, 50)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 40f, 250f, 130f, 100f, 40f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 40f, 110f, 70f, 100f, 40f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -8f, -8f, 50f, 50f, 442f, 192f, 50f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 110f, 70f, 380f, 160f)]  // stretched with margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 30f, 100f, 220f, 400f, 30f)]     // top bar
    public void Anchors_pivot_and_size_place_the_rect_in_its_parent(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var ui = new UiFixture();
        var parent = ui.Box("Parent", 100, 50, 400, 200);
        var child = new GameObject("Child", parent, ui: true).rectTransform!;
        child.anchorMin = new Vector2(aminX, aminY);
        child.anchorMax = new Vector2(amaxX, amaxY);
        child.pivot = new Vector2(px, py);
        child.anchoredPosition = new Vector2(posX, posY);
        child.sizeDelta = new Vector2(sdX, sdY);

        Assert.Equal(new Rect(x, y, w, h), child.GetScreenRect());
    }

    [Fact]
    public void Offsets_and_size_delta_describe_the_same_rect()
    {
        var ui = new UiFixture();
        var parent = ui.Box("Parent", 0, 0, 400, 200);
        var child = new GameObject("Child", parent, ui: true).rectTransform!;
        // An off-centre pivot shows that the margins do not depend on it.
        child.pivot = new Vector2(0.25f, 0.75f);
        child.Stretch(left: 10, bottom: 20, right: 30, top: 40);

        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        // offsetMax is measured from the upper right anchor, so right and top margins come out
        // negative.
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        Assert.Equal(new Rect(10, 20, 360, 140), child.GetScreenRect());

        // Only the top edge may move: the height becomes 200 - 20 - 60 = 120 and offsetMin stays.
        child.offsetMax = new Vector2(-30, -60);
        Assert.Equal(new Rect(10, 20, 360, 120), child.GetScreenRect());
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
    }

    [Fact]
    public void Nested_rects_follow_the_canvas_scale_and_parent_changes()
    {
        var ui = new UiFixture(scaleFactor: 2f);
        ui.Frame();
        // At scale 2 the 800 x 600 screen is 400 x 300 canvas units. The position is zeroed so
        // that only the size is compared.
        Assert.Equal(new Rect(0, 0, 400, 300), ui.Root.rect with { x = 0, y = 0 });
        var panel = ui.Box("Panel", 10, 10, 200, 100);
        var inner = new GameObject("Inner", panel, ui: true).rectTransform!;
        inner.Stretch(10, 10, 10, 10);

        // The inner corner is at 10 + 10 = 20 units and the size is 180 x 80 units; the scale
        // doubles both.
        Assert.Equal(new Rect(40, 40, 360, 160), inner.GetScreenRect());

        panel.sizeDelta = new Vector2(100, 100);
        Assert.Equal(new Rect(40, 40, 160, 160), inner.GetScreenRect());
    }

    [Fact]
    public void Setting_local_position_moves_the_anchored_position()
    {
        var ui = new UiFixture();
        var box = ui.Box("Box", 100, 100, 50, 50);
        // No frame has run yet, so the transform is updated by hand before its local position is
        // read.
        box.ForceUpdateRectTransforms();
        var before = box.localPosition;

        box.localPosition = before + new Vector3(5, -7, 0);

        Assert.Equal(new Vector2(105, 93), box.anchoredPosition);
        Assert.Equal(new Rect(105, 93, 50, 50), box.GetScreenRect());
    }

    [Fact]
    public void Size_with_current_anchors_and_edge_insets()
    {
        var ui = new UiFixture();
        var parent = ui.Box("Parent", 0, 0, 400, 200);
        var child = new GameObject("Child", parent, ui: true).rectTransform!;
        child.anchorMin = new Vector2(0.25f, 0);
        child.anchorMax = new Vector2(0.75f, 1);
        // The anchors span 200 x 200 here, yet the values passed are the final size, not an amount
        // added to that span.
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 50);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80);
        Assert.Equal(new Vector2(50, 80), child.rect.size);

        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 16, 30);
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 8, 60);
        // x is 400 - 8 - 60 = 332 and y is 200 - 16 - 30 = 154. The inset calls also replace the
        // earlier 50 x 80 size.
        Assert.Equal(new Rect(332, 154, 60, 30), child.GetScreenRect());
    }
}
