using Ombrelix.Engine;

namespace PopupController.View;

/// <summary>
/// A popup with an OK (Retry) and a Cancel button. The buttons invoke the caller's actions; the popup does
/// not close itself, the caller's action does.
/// </summary>
public abstract class PopupBase : Component
{
    private Action? _actionOK;
    private Action? _actionCancel;

    public void Init(Action? actionOK, Action? actionCancel)
    {
        _actionOK = actionOK;
        _actionCancel = actionCancel;
    }

    public void OnClickRetryBtn() => _actionOK?.Invoke();

    public void OnClickCancelBtn() => _actionCancel?.Invoke();
}
