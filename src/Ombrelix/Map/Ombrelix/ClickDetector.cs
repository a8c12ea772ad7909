using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Map.Ombrelix;

/// <summary>Reports whether the pointer went down on this screen control and has not been released yet.</summary>
public sealed class ClickDetector : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool IsInsideBox { get; private set; }

    public void OnPointerDown(PointerEventData e) => IsInsideBox = true;

    public void OnPointerUp(PointerEventData e) => IsInsideBox = false;

    protected override void OnDisable() => IsInsideBox = false;
}
