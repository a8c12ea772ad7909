using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace App;

/// <summary>The built menu screen: the top bar with the menu button and the logo, the side menu and its rows.</summary>
public sealed class MenuView : Component
{
    public GameObject TopButtons = null!;
    public SideMenu Side = null!;
    public Button MenuButton = null!;
    public Button TimeZoneRow = null!;
    public TimezoneSheet ZoneSheet = null!;
    public Alerts.AlertsView.Sheets Alerts = null!;
}
