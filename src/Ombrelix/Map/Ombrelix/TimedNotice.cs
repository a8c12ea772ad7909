using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Map.Ombrelix;

/// <summary>A notice that hides itself after <see cref="Seconds"/> of being shown, or at once when clicked.</summary>
public sealed class TimedNotice : Component, IPointerClickHandler
{
    public float Seconds = 5f;

    private float _shownFor;

    /// <summary>Shows the notice for its full time again, also when it is already showing.</summary>
    public void Show()
    {
        _shownFor = 0;
        gameObject.SetActive(true);
    }

    protected override void OnEnable() => _shownFor = 0;

    protected override void Update()
    {
        _shownFor += Time.deltaTime;
        if (_shownFor >= Seconds) gameObject.SetActive(false);
    }

    public void OnPointerClick(PointerEventData e) => gameObject.SetActive(false);
}
