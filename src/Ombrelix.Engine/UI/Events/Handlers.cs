namespace Ombrelix.Engine.UI;

public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Down and up on the same object without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }

public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }

/// <summary>Keyboard focus arrives.</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }

/// <summary>Keyboard focus leaves.</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>Return or Space on the focused object.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }

/// <summary>Key presses (and repeats), typed text and composition changes while the object has keyboard focus, one at a time in the order they happened.</summary>
public interface IKeyboardHandler : IEventSystemHandler { void OnKeyboardEvent(InputEvent e); }

/// <summary>Called every frame while the object has keyboard focus, after the pointer events.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(); }
