using Ombrelix.Engine;

namespace App;

/// <summary>
/// The side menu and the sheets that open from it, one at a time. Closing the menu closes its sheet with it.
/// </summary>
public sealed class SideMenu : Component
{
    public GameObject? drawer;

    /// <summary>The sheet on top, if one is open.</summary>
    public MenuSheet? OpenSheet { get; private set; }

    public bool IsOpen => drawer is { activeSelf: true };

    public void Toggle()
    {
        if (IsOpen) Close();
        else drawer?.SetActive(true);
    }

    /// <summary>Closes the sheet, as its back arrow does, and the menu.</summary>
    public void Close()
    {
        OpenSheet?.Back();
        drawer?.SetActive(false);
    }

    /// <summary>What Escape does: closes the top sheet, or the menu when no sheet is open.</summary>
    public void CloseTop()
    {
        if (OpenSheet is { } sheet) sheet.Back();
        else if (IsOpen) Close();
    }

    internal void Opened(MenuSheet sheet)
    {
        if (OpenSheet is { } other && other != sheet) other.Back();
        OpenSheet = sheet;
    }

    internal void Closed(MenuSheet sheet)
    {
        if (OpenSheet == sheet) OpenSheet = null;
    }
}
