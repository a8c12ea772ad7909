using Ombrelix.Engine;
using Ombrelix.Engine.UI;

/// <summary>
/// Owns the desktop-layout flag <see cref="isPC"/>, fixed when the controller is created, and scales the main
/// canvas for the screen. Set <see cref="LogoObj"/> before the object becomes active.
/// </summary>
public sealed class CanvasController : SingletonComponent<CanvasController>
{
    public Canvas? canvas;

    public RectTransform? safeAreaTransform;

    public GameObject? LogoObj;

    public bool isPC { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        canvas = gameObject.GetComponent<Canvas>();
        safeAreaTransform = CanvasScaling.SafeArea(this);
        isPC = LayoutMode.IsDesktop;
        Log.Info("Is PC: " + (isPC ? "True" : "False"));
        CanvasScaling.Apply(canvas, isPC);
        if (isPC && LogoObj is not null)
        {
            var s = LogoObj.transform.localScale;
            LogoObj.transform.localScale = new System.Numerics.Vector3(s.X * 2, s.Y * 2, s.Z);
        }
    }

    public bool CheckIsPC() => isPC;

    public float GetDPI() => Screen.dpi;
}
