using Ombrelix.Engine;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine.UI;

namespace Menu;

/// <summary>The built menu screen: the top bar with the menu button and the logo, the side menu and its rows.</summary>
public sealed class MenuView : Component
{
    public GameObject TopButtons = null!;
    public SideMenu Side = null!;
    public Button MenuButton = null!;
    public Button TimeZoneRow = null!;
    public Button? RadarSettingRow;
    public TimezoneSheet ZoneSheet = null!;

    /// <summary>The language and time-zone settings of the drawer, which its rows fill.</summary>
    public LanguageTimezoneController Settings = null!;

    /// <summary>The layout the menu was built for.</summary>
    public bool IsPC;

    /// <summary>The registered-places list and the alert sheets over it.</summary>
    public Alerts.AlertsView.Sheets Alerts = null!;
}
