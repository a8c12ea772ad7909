using Ombrelix.Engine;

namespace Menu;

/// <summary>
/// The side menu and the sheets that open from it, one at a time. Closing the menu closes its sheet with it.
/// The drawer and each sheet are on the panel stack while shown, so Escape closes the sheet first, then the menu.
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
