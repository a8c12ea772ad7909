using Ombrelix.Engine;
using Ui;
using PopupController.Model;

namespace PopupController.View;

/// <summary>Shows one modal popup at a time and hands its two buttons the caller's actions. Survives scene loads.</summary>
public sealed class PopupManager : PersistentSingleton<PopupManager>
{
    private PopupEnumStatus.PopupType _currentPopupType = PopupEnumStatus.PopupType.None;

    public GameObject? PopupRenameGo;
    public GameObject? PopupRetryGo;

    public PopupEnumStatus.PopupType CurrentPopup => _currentPopupType;

    public void Show(PopupEnumStatus.PopupType popupType, Action? actionOK, Action? actionCancel, bool isHidePrePopup)
    {
        if (popupType == PopupEnumStatus.PopupType.None) return;
        if (isHidePrePopup) Close();
        var popup = ObjectOf(popupType);
        if (popup is null)
        {
            Log.Warning($"No popup object for {popupType}");
            return;
        }
        popup.SetActive(true);
        _currentPopupType = popupType;
        popup.GetComponent<PopupBase>()?.Init(actionOK, actionCancel);
    }

    public void Close()
    {
        if (_currentPopupType == PopupEnumStatus.PopupType.None) return;
        ObjectOf(_currentPopupType)?.SetActive(false);
        _currentPopupType = PopupEnumStatus.PopupType.None;
    }

    public GameObject? GetCurrent() => ObjectOf(_currentPopupType);

    // Read at each use: the scene sets the popup objects after the manager has been created.
    private GameObject? ObjectOf(PopupEnumStatus.PopupType type) => type switch
    {
        PopupEnumStatus.PopupType.Rename => PopupRenameGo,
        PopupEnumStatus.PopupType.RetryConnection => PopupRetryGo,
        _ => null,
    };
}
