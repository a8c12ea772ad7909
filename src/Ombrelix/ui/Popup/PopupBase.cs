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
    private Button? _boundOK;
    private Button? _boundCancel;

    public Button? btnOK;
    public Button? btnCancel;

    // Bound when the object wakes, and again at the first frame for buttons set after the component was added.
    protected override void Awake() => BindButtons();

    protected override void Start() => BindButtons();

    private void BindButtons()
    {
        if (btnOK is not null && !ReferenceEquals(_boundOK, btnOK))
        {
            btnOK.onClick.AddListener(OnClickRetryBtn);
            _boundOK = btnOK;
        }
        if (btnCancel is not null && !ReferenceEquals(_boundCancel, btnCancel))
        {
            btnCancel.onClick.AddListener(OnClickCancelBtn);
            _boundCancel = btnCancel;
        }
    }

    public void Init(Action? actionOK, Action? actionCancel)
    {
        _actionOK = actionOK;
        _actionCancel = actionCancel;
    }

    public void OnClickRetryBtn() => _actionOK?.Invoke();

    public void OnClickCancelBtn() => _actionCancel?.Invoke();
}
