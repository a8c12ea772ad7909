using System.Numerics;
using Ombrelix.Engine;

/// <summary>At its first frame scales and shifts <see cref="VariableUI"/> for the layout and the phone's screen size.</summary>
public sealed class SwichUIScale : Component
{
    public const float BaseInch = 4.8f;

    public UIScale Scale = new();

    public AdjustSPIconSize[]? AjustSPUISizes;

    public GameObject?[]? VariableUI;

    public float GetDPI() => Screen.dpi;

    protected override void Start() => ChangeScale(VariableUI, Scale, AjustSPUISizes);

    public void ChangeScale(GameObject?[]? variableUI, UIScale scale, AdjustSPIconSize[]? sizes)
    {
        var (s, t) = Choose(scale, sizes);
        if (variableUI is null) return;
        for (var i = 0; i < variableUI.Length; i++)
        {
            var rt = variableUI[i]?.rectTransform;
            if (rt is null)
            {
                Log.Error($"SwichUIScale: VariableUI[{i}] is missing or has no RectTransform.");
                continue;
            }
            var oldScale = rt.localScale;
            // The depth scale stays as it was: a zero would make the transform impossible to invert for hit tests.
            rt.localScale = new Vector3(s * oldScale.X, s * oldScale.Y, oldScale.Z);
            rt.ForceUpdateRectTransforms();
            var p = rt.localPosition;
            rt.localPosition = new Vector3(p.X - t.Left + t.Right, p.Y - t.Top + t.Bottom, 0);
        }
    }

    /// <summary>The scale and shift for this layout and screen.</summary>
    public (float scale, Translate translate) Choose(UIScale scale, AdjustSPIconSize[]? sizes)
    {
        if (CanvasController.Instance.isPC) return (scale.ScalePC, scale.TranslatePC ?? new Translate());
        var s = scale.ScaleSP;
        var t = scale.TranslateSP ?? new Translate();
        if (sizes is null)
        {
            Log.Error("SwichUIScale: AjustSPUISizes is missing.");
            return (s, t);
        }
        var dpi = GetDPI();
        if (dpi <= 0) return (s, t);
        var inches = MathF.Sqrt((float)Screen.height * Screen.height + (float)Screen.width * Screen.width) / dpi;
        foreach (var size in sizes.Where(x => x is not null).OrderByDescending(x => x.MaxInch))
        {
            if (size.MaxInch < inches) return (size.ScaleSize, size.Translate ?? new Translate());
        }
        return (s, t);
    }
}
