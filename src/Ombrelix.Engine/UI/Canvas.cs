namespace Ombrelix.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the world in screen space. Root canvases draw in <see cref="sortingOrder"/>
/// (higher on top); the root rect covers the screen divided by <see cref="scaleFactor"/>.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int sortingOrder { get; set; }

    /// <summary>UI units to screen pixels. Zero or negative values count as 1.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Snap drawn rectangles to whole pixels.</summary>
    public bool pixelPerfect { get; set; }

    public float referencePixelsPerUnit { get; set; } = 100f;

    public RectTransform rectTransform => (RectTransform)transform;

    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform) throw new InvalidOperationException("A canvas needs an object made with ui: true.");
    }

    protected internal override void OnEnable() => UiRuntime.Current.Register(this);

    protected internal override void OnDisable() => UiRuntime.Current.Unregister(this);

    protected internal override void OnDestroy() => UiRuntime.Current.Unregister(this);

    /// <summary>Applies the scaler, runs the layout groups and size fitters and updates every rect.</summary>
    public void RebuildLayout()
    {
        gameObject.GetComponent<CanvasScaler>()?.Apply(this);
        rectTransform.SyncTree();
        LayoutRebuilder.Rebuild(rectTransform);
        rectTransform.SyncTree();
    }

    /// <summary>Runs the layout pass of every canvas now instead of at the end of the frame.</summary>
    public static void ForceUpdateCanvases() => UiRuntime.Current.LayoutPass();
}
