using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

/// <summary>Raises <see cref="IsScaling"/> in the first frame and in every frame after the screen size changed.</summary>
public sealed class CanvasModification : SingletonComponent<CanvasModification>
{
    public CanvasScaler? scaler;

    public (int width, int height) lastScale;

    public event Action? IsScaling;

    protected override void Awake()
    {
        base.Awake();
        scaler = gameObject.GetComponentInParent<CanvasScaler>();
    }

    protected override void Update()
    {
        var now = (Screen.width, Screen.height);
        if (now == lastScale) return;
        lastScale = now;
        if (scaler is not null) scaler.referenceResolution = new Vector2(now.width, now.height);
        // The canvas follows the window before anything lays itself out again for it.
        if (gameObject.GetComponent<Canvas>() is { } canvas) CanvasScaling.Apply(canvas, CanvasController.Instance.isPC);
        IsScaling?.Invoke();
    }
}
