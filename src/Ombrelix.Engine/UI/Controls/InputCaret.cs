/*
 * Draws up to three rectangles for a focused field, taking the caret and selection positions from
 * InputField.CaretGeometry and converting them from the text's local units to screen units each
 * time it is populated.
 */
namespace Ombrelix.Engine.UI;

/// <summary>Draws the caret, the selection and the composition underline of an input field.</summary>
internal sealed class InputCaret : Graphic
{
    public InputField? field { get; set; }

    public InputCaret() => raycastTarget = false;

    protected override void OnPopulate(UiDrawContext context, Rect screenRect)
    {
        if (field is not { isFocused: true, textComponent: { } t }) return;
        var (caretX, a, b) = field.CaretGeometry();
        var textRect = t.rectTransform.GetScreenRect();
        var scale = UiDrawContext.ScaleOf(t);
        var lineH = TextMeasurer.Current.LineHeight(t.fontSize) * scale;
        var y = textRect.center.Y - lineH / 2;
        // CaretGeometry gives x in local units, so taking off xMin first makes x0 + a * scale land
        // at the right distance from the rect's left edge.
        var x0 = textRect.x - t.rectTransform.rect.xMin * scale;
        if (b > a)
            context.Add(new DrawRect(new Rect(x0 + a * scale, y, (b - a) * scale, lineH), context.Fade(field.selectionColor)));
        if (field.compositionString.Length > 0)
        {
            // caretX lies after the composition, so the underline starts w to its left.
            var w = TextMeasurer.Current.Measure(field.compositionString, t.fontSize, t.bold).X * scale;
            context.Add(new DrawRect(new Rect(x0 + caretX * scale - w, y, w, MathF.Max(1, scale)), context.Fade(t.color)));
        }
        if (field.caretVisible && !field.hasSelectedText)
            context.Add(new DrawRect(new Rect(x0 + caretX * scale - scale, y, 2 * scale, lineH), context.Fade(field.caretColor)));
    }
}
