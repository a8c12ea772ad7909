using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ui.Views;

/// <summary>
/// Sizes a pill or small card to its label: one line when it fits, wrapped at <see cref="MaxWidth"/> otherwise.
/// The label is stretched inside with the same paddings.
/// </summary>
public sealed class FitToLabel : Component
{
    public Text? Label;
    public float MaxWidth = 560f;
    public float PaddingLeft = 24f;
    public float PaddingRight = 24f;
    public float PaddingY = 12f;
    public float MinHeight = 44f;

    public static FitToLabel On(RectTransform box, Text label, float paddingLeft, float paddingRight, float paddingY, float maxWidth, float minHeight)
    {
        var fit = box.gameObject.AddComponent<FitToLabel>();
        fit.Label = label;
        fit.PaddingLeft = paddingLeft;
        fit.PaddingRight = paddingRight;
        fit.PaddingY = paddingY;
        fit.MaxWidth = maxWidth;
        fit.MinHeight = minHeight;
        label.wrap = true;
        label.rectTransform.Stretch(paddingLeft, paddingY, paddingRight, paddingY);
        fit.Apply();
        return fit;
    }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (Label is null || transform is not RectTransform box) return;
        var padX = PaddingLeft + PaddingRight;
        var width = MathF.Min(MaxWidth, Label.preferredWidth + padX + 1);
        var height = MathF.Max(MinHeight, Label.GetPreferredHeight(width - padX) + 2 * PaddingY);
        box.sizeDelta = new Vector2(MathF.Ceiling(width), MathF.Ceiling(height));
    }
}
