using Ombrelix.Engine.UI;

namespace Ombrelix.Model.Timezone;

/// <summary>The menu row that shows the user's time zone.</summary>
public sealed class TimeZoneSetting
{
    public Text? PlaceName;
    public Text? Offset;
    public Button? TimeZoneSettingButton;
}
