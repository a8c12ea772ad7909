using Ombrelix.Engine;
using Ombrelix.Engine.UI;

/// <summary>The popup canvas's twin of <see cref="CanvasController"/>: the same flag and scaling, no logo.</summary>
public sealed class CanvasPopupController : SingletonComponent<CanvasPopupController>
{
    public Canvas? canvas;

    public RectTransform? safeAreaTransform;

    public bool isPC { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        canvas = gameObject.GetComponent<Canvas>();
        safeAreaTransform = CanvasScaling.SafeArea(this);
        isPC = LayoutMode.IsDesktop;
        CanvasScaling.Apply(canvas, isPC);
        _appliedFor = (Screen.width, Screen.height);
    }

    private (int, int) _appliedFor;

    /// <summary>Follows the window's size, as the main canvas does.</summary>
    protected override void Update()
    {
        if (_appliedFor == (Screen.width, Screen.height)) return;
        _appliedFor = (Screen.width, Screen.height);
        CanvasScaling.Apply(canvas, isPC);
    }

    public float GetDPI() => Screen.dpi;
}
