using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace PopupController.View;

/// <summary>
/// A popup with an OK (Retry) and a Cancel button. The buttons invoke the caller's actions; the popup does
/// not close itself, the caller's action does.
/// </summary>
public abstract class PopupBase : Component
{
    private Action? _actionOK;
    private Action? _actionCancel;
    private bool _bound;

    public Button? btnOK;
    public Button? btnCancel;

    // The scene sets the buttons after creating the component, so they are bound at the first frame.
    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        btnOK?.onClick.AddListener(OnClickRetryBtn);
        btnCancel?.onClick.AddListener(OnClickCancelBtn);
    }

    public void Init(Action? actionOK, Action? actionCancel)
    {
        _actionOK = actionOK;
        _actionCancel = actionCancel;
    }

    public void OnClickRetryBtn() => _actionOK?.Invoke();

    public void OnClickCancelBtn() => _actionCancel?.Invoke();
}
