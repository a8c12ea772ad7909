/*
 * Syncs the canvas's rect transforms, then walks its objects depth first. Alpha travels down as an
 * argument and is written to the shared context before each object's graphics draw. A failed sync
 * skips the canvas, a failing graphic only itself.
 */
namespace Ombrelix.Engine.UI;

/// <summary>Appends a canvas's graphics to the draw list in hierarchy order, parents before children.</summary>
internal sealed class UiRenderer
{
    public void Render(Canvas canvas, DrawList list)
    {
        try { canvas.rectTransform.SyncTree(); }
        catch (Exception ex) { EngineRuntime.Report(ex); return; }
        var context = new UiDrawContext(list, canvas);
        Walk(canvas.transform, 1f, context);
    }

    private static void Walk(Transform t, float alpha, UiDrawContext context)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.DestroyPending) return;
        foreach (var group in go.GetComponents<CanvasGroup>())
        {
            if (!group.enabled) continue;
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }
        // Skips the whole subtree, even descendants whose own group ignores its parents.
        if (alpha <= 0f) return;
        context.Alpha = alpha;
        foreach (var graphic in go.GetComponents<Graphic>())
        {
            if (!graphic.enabled) continue;
            try { graphic.Draw(context); }
            catch (Exception ex) { EngineRuntime.Report(ex); }
        }
        var mask = go.GetComponent<RectMask2D>();
        var clip = mask is { enabled: true } && t is RectTransform;
        // Pushed after the object's own graphics, so it clips just the children; the pop after the
        // loop must balance it.
        if (clip) context.Add(new PushClip(context.Snap(((RectTransform)t).GetScreenRect())));
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], alpha, context);
        if (clip) context.Add(new PopClip());
    }
}
