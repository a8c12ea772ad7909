using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>
/// Opens and closes a panel by sliding it between two anchored positions and fading it. <see cref="IsOpened"/>
/// is the state asked for, true from the moment Open is called; a closed panel is switched off at the end.
/// </summary>
public sealed class PanelTween : Component
{
    private float _progress; // 0 closed .. 1 open
    private bool _opened;

    public Vector2 openPosition { get; set; }

    public Vector2 closedPosition { get; set; }

    public float duration { get; set; } = 0.25f;

    public bool fade { get; set; } = true;

    public Ease ease { get; set; } = Ease.OutCubic;

    /// <summary>Deactivate the object once closed.</summary>
    public bool deactivateWhenClosed { get; set; } = true;

    public bool IsOpened => _opened;

    public bool IsAnimating { get; private set; }

    public UiEvent onOpened { get; } = new();

    public UiEvent onClosed { get; } = new();

    public void Open() => Go(true, animate: true);

    public void Close() => Go(false, animate: true);

    public void Toggle() => Go(!_opened, animate: true);

    /// <summary>Jumps to the open or closed state without animating.</summary>
    public void SetOpenedImmediate(bool opened) => Go(opened, animate: false);

    private void Go(bool open, bool animate)
    {
        var changed = open != _opened;
        _opened = open;
        if (open && !gameObject.activeSelf) gameObject.SetActive(true);
        if (!animate || duration <= 0)
        {
            _progress = open ? 1 : 0;
            Apply();
            IsAnimating = false;
            Finish(changed);
            return;
        }
        IsAnimating = true;
        Apply();
    }

    private void Apply()
    {
        var k = Easing.Apply(ease, _progress);
        if (transform is RectTransform rt) rt.anchoredPosition = Vector2.Lerp(closedPosition, openPosition, k);
        if (fade)
        {
            var group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            group.alpha = k;
            group.blocksRaycasts = _opened;
        }
    }

    protected internal override void Update()
    {
        if (!IsAnimating) return;
        var step = Time.deltaTime / duration;
        _progress = Math.Clamp(_progress + (_opened ? step : -step), 0f, 1f);
        Apply();
        if ((_opened && _progress >= 1f) || (!_opened && _progress <= 0f))
        {
            IsAnimating = false;
            Finish(true);
        }
    }

    private void Finish(bool notify)
    {
        if (_opened)
        {
            if (notify) onOpened.Invoke();
            return;
        }
        if (notify) onClosed.Invoke();
        if (deactivateWhenClosed) gameObject.SetActive(false);
    }
}
