using System.Numerics;
using Ombrelix.Engine;

/// <summary>On phones ends the panel 80 units below its parent's top edge.</summary>
public sealed class MakeMarginsForSP : Component
{
    public RectTransform? _rect;

    protected override void Awake()
    {
        if (CanvasController.Instance.isPC) return;
        var rt = _rect ?? gameObject.rectTransform;
        if (rt is null) return;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = new Vector2(0, -80);
    }
}
