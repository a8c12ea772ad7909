/*
 * Keeps the interaction state of a UI control and shows it on its target graphic. EventSystem
 * calls the pointer and focus handlers, which only set flags and then call ApplyTint. That method
 * derives the state afresh from the flags, so no stored state can go stale. Overrides of these
 * handlers must call the base, or the flags stop following the input.
 */
namespace Ombrelix.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the controls: interactable flag (combined with the canvas groups above), hover and pressed state,
/// keyboard focus, and the state tint of <see cref="targetGraphic"/>.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public bool interactable { get; set; } = true;

    public Graphic? targetGraphic { get; set; }

    public ColorBlock colors { get; set; } = ColorBlock.Default;

    /// <summary>Whether Tab stops here.</summary>
    public bool navigable { get; set; } = true;

    public bool isPointerInside { get; private set; }

    public bool isPointerDown { get; private set; }

    public bool hasSelection { get; private set; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>
    /// The order is the priority: a control pressed and then left by the pointer still reads
    /// Pressed until the release, because isPointerDown is tested before isPointerInside.
    /// </summary>
    public SelectionState currentState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : hasSelection && ShowsSelection ? SelectionState.Selected
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Whether keyboard focus shows as the selected tint.</summary>
    protected virtual bool ShowsSelection => false;

    /// <summary>
    /// Walks up the parents through CanvasGroup.Resolve on every call, so a change in a group above
    /// counts at once.
    /// </summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.Resolve(transform).interactable;

    /// <summary>
    /// Sets no flag itself; hasSelection turns true when the event system calls OnSelect back.
    /// </summary>
    public void Select() => EventSystem.current.SetSelectedGameObject(gameObject);

    /// <summary>
    /// A graphic assigned before Awake is kept.
    /// </summary>
    protected internal override void Awake() => targetGraphic ??= gameObject.GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        ApplyTint();
    }

    /// <summary>
    /// Repeated each frame because interactable, colors or a group above can change without any
    /// event reaching this control.
    /// </summary>
    protected internal override void LateUpdate() => ApplyTint();

    /// <summary>The width of the ring drawn around the control's graphic while it has the keyboard focus (Tab).</summary>
    public const float FocusRingWidth = 3f;

    /// <summary>
    /// Border saved while the ring is up; null means no ring.
    /// </summary>
    private (Color color, float width)? _beforeRing;

    /// <summary>Whether the focus ring is drawn now.</summary>
    public bool ShowsFocusRing => _beforeRing is not null;

    /// <summary>
    /// Follows hasSelection, not ShowsSelection, so a control without a selected tint still gets a
    /// ring. The border is saved only on the first call, since a later one would save the ring
    /// itself.
    /// </summary>
    private void ApplyFocusRing()
    {
        if (targetGraphic is not Image image) return;
        var ring = hasSelection && IsInteractable();
        if (ring && _beforeRing is null)
        {
            _beforeRing = (image.borderColor, image.borderWidth);
            image.borderColor = ControlDefaults.FocusRing;
            image.borderWidth = FocusRingWidth;
        }
        else if (!ring && _beforeRing is { } before)
        {
            image.borderColor = before.color;
            image.borderWidth = before.width;
            _beforeRing = null;
        }
    }

    protected void ApplyTint()
    {
        ApplyFocusRing();
        if (targetGraphic is null) return;
        targetGraphic.tint = currentState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
    }

    public virtual void OnPointerEnter(PointerEventData e) { isPointerInside = true; ApplyTint(); }

    public virtual void OnPointerExit(PointerEventData e) { isPointerInside = false; ApplyTint(); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ApplyTint();
    }

    /// <summary>
    /// Not guarded by IsInteractable, so a control disabled during a press does not stay pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) { isPointerDown = false; ApplyTint(); }

    public virtual void OnSelect() { hasSelection = true; ApplyTint(); }

    public virtual void OnDeselect() { hasSelection = false; ApplyTint(); }
}
