using System.Globalization;
using Ui;
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Map.Registration;

/// <summary>
/// The registration panel: the looked-up address and the coordinate of the temporary marker, a register button
/// that opens the naming dialog and a close button. The coordinate (and on the desktop the button) moves down
/// a line step for each line of the address after the first.
/// </summary>
public sealed class RegistrationController : Component
{
    public Text? LocationText;
    public Text? CoordinateText;
    public Button? RegistrationButton;
    public Button? CloseButton;
    public RegisteredPointManager? manager;
    public RegistrationConfirmController? ConfirmPanel;
    public bool isPC = true;

    public float CoordinateDefaltYNum;
    public float CoordinateTranslateYNum = 20;
    public float RegistrationButtonDefaltYNum;
    public int MaxLineNum = 4;

    public void SetContent(string location, string coordinate)
    {
        if (LocationText is null || CoordinateText is null) return;
        LocationText.text = location;
        CoordinateText.text = coordinate;
        ((RectTransform)transform).ForceUpdateRectTransforms();
        var n = LocationText.lineCount;
        if (isPC)
        {
            if (RegistrationButton is not null)
                SetY(RegistrationButton.rectTransform, n > 1 ? RegistrationButtonDefaltYNum - CoordinateTranslateYNum * (n - 1) : RegistrationButtonDefaltYNum);
        }
        else
        {
            // Phones: an address too long for its box is cut to what shows, ending in "...".
            if (LocationText.isTruncated)
            {
                var visible = string.Concat(LocationText.lines).TrimEnd('…').Length;
                var info = new StringInfo(location);
                var keep = Math.Max(0, Math.Min(info.LengthInTextElements, visible) - 3);
                LocationText.text = info.SubstringByTextElements(0, keep) + "...";
            }
            n = Math.Min(LocationText.lineCount, MaxLineNum);
        }
        SetY(CoordinateText.rectTransform, n > 1 ? CoordinateDefaltYNum - CoordinateTranslateYNum * (n - 1) : CoordinateDefaltYNum);
    }

    public void ResetContent()
    {
        if (LocationText is not null) LocationText.text = "-";
        if (CoordinateText is not null) CoordinateText.text = "-";
    }

    public void OnRegister() => ConfirmPanel?.Open();

    /// <summary>Closes the panel and discards the temporary marker.</summary>
    public void OnClose() => Invoke(nameof(CloseNow), 0.01f);

    public void CloseNow()
    {
        if (manager is not null) manager.isRequested = !manager.isRequested;
        gameObject.SetActive(false);
        manager?.DestroyCurrentMarker();
    }

    private static void SetY(RectTransform rt, float y) => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
}

/// <summary>
/// The naming dialog: a name of 1 to 50 characters (an empty one takes the default name), counted as the user
/// types; a longer one is refused here, before anything is posted.
/// </summary>
public sealed class RegistrationConfirmController : Component
{
    public const int MaxNameLength = 50;

    public InputField? NameField;
    public Button? OkButton;
    public Button? CancelButton;
    public Text? Counter;
    public Text? TooLong;
    public RegisteredPointManager? manager;

    public static int Length(string name) => new StringInfo(name.Trim()).LengthInTextElements;

    public void Open()
    {
        gameObject.SetActive(true);
        Refresh(NameField?.text ?? "");
        // The name is typed at once, and Return registers as the button does.
        NameField?.ActivateInputField();
    }

    public void Refresh(string name)
    {
        var length = Length(name);
        var fits = length <= MaxNameLength;
        if (Counter is not null)
        {
            Counter.text = length + " / " + MaxNameLength;
            Counter.color = fits ? Theme.Muted : Theme.Danger;
        }
        TooLong?.gameObject.SetActive(!fits);
        if (OkButton is not null) OkButton.interactable = fits;
    }

    public void OnOk()
    {
        var name = NameField?.text.Trim() ?? "";
        if (Length(name) > MaxNameLength) return;
        manager?.RegisterCurrentMarker(name, null);
        Close();
    }

    public void OnCancel() => Close();

    private void Close()
    {
        gameObject.SetActive(false);
        if (NameField is not null) NameField.text = "";
    }
}
