/*
 * Checks the application settings that a runtime carries and the folder, link and language rules
 * behind them. Tests mostly write through the static Application and read back there or on
 * Runtime.Application, which shows that both reach the same state. File tests work inside the
 * temporary DataFolder of the base class, and links go to a replaced opener, so no browser is
 * started.
 */
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Platform;

public sealed class ApplicationTests : EngineTest
{
    [Fact]
    public void Platform_is_detected_from_the_os_and_can_be_overridden()
    {
        var expected = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
            : RuntimePlatform.LinuxPlayer;
        Assert.Equal(expected, Application.platform);
        Assert.False(Application.isMobilePlatform);

        // The override belongs to this runtime only, and the mobile flag is derived from it; the
        // runtime created below detects the platform afresh.
        Application.platform = RuntimePlatform.Android;
        Assert.True(Application.isMobilePlatform);
        Assert.Equal(expected, EngineRuntime.Create(Clock).Application.Platform); // a new runtime detects again
    }

    [Theory]
    [InlineData(null, "/home/u", "/home/u/.local/share/ombrelix")]
    [InlineData("", "/home/u", "/home/u/.local/share/ombrelix")]
    [InlineData("relative/path", "/home/u", "/home/u/.local/share/ombrelix")]
    [InlineData("/data/xdg", "/home/u", "/data/xdg/ombrelix")]
    public void The_linux_data_folder_follows_the_xdg_rule(string? xdg, string home, string expected)
    {
        // Only an absolute XDG value counts: an unset, empty or relative one falls back to
        // .local/share under home, and "ombrelix" is appended either way.
        Assert.Equal(expected, Ombrelix.Engine.DataFolder.ForXdg(xdg, home));
    }

    [Theory]
    [InlineData(null, "/home/u", "/home/u/.config/ombrelix")]
    [InlineData("relative", "/home/u", "/home/u/.config/ombrelix")]
    [InlineData("/etc/xdg-u", "/home/u", "/etc/xdg-u/ombrelix")]
    public void The_linux_settings_folder_follows_the_xdg_rule(string? xdg, string home, string expected)
    {
        // Same rule as for data, but the fallback is .config under home.
        Assert.Equal(expected, Ombrelix.Engine.DataFolder.ForXdgConfig(xdg, home));
    }

    [Fact]
    public void Settings_an_earlier_version_kept_in_the_data_folder_move_to_the_settings_folder_once()
    {
        var earlier = Path.Combine(DataFolder, "share", "ombrelix", "settings.json");
        var now = Path.Combine(DataFolder, "config", "ombrelix", "settings.json");
        // Only the old folder is created here, so the move has to create the new one itself.
        Directory.CreateDirectory(Path.GetDirectoryName(earlier)!);
        File.WriteAllText(earlier, """{"language":{"s":"Japanese"}}""");

        // The returned path is the one to use from now on; the file is moved and not copied, so a
        // single set of settings remains.
        Assert.Equal(now, Ombrelix.Engine.DataFolder.MoveEarlierSettings(earlier, now));
        Assert.Equal("""{"language":{"s":"Japanese"}}""", File.ReadAllText(now));
        Assert.False(File.Exists(earlier));

        // Once moved, a file that turns up in the data folder again is left alone and the settings folder's wins.
        File.WriteAllText(earlier, "{}");
        Assert.Equal(now, Ombrelix.Engine.DataFolder.MoveEarlierSettings(earlier, now));
        Assert.Equal("""{"language":{"s":"Japanese"}}""", File.ReadAllText(now));
    }

    [Fact]
    public void A_data_folder_that_was_set_keeps_its_settings_beside_the_data()
    {
        // Setting the data path explicitly overrides the split into separate data and settings
        // folders, so one directory holds everything.
        Application.persistentDataPath = Path.Combine(DataFolder, "given");
        Assert.Equal(Path.Combine(DataFolder, "given", "settings.json"), Runtime.Application.SettingsFilePath);
    }

    [Fact]
    public void The_data_folder_can_come_from_the_command_line_and_is_created()
    {
        var wanted = Path.Combine(DataFolder, "from-cli");
        // The flag and its value may be two arguments or one joined by "="; unrelated flags are
        // skipped.
        Application.UseCommandLine(["--fullscreen", "--data-dir", wanted]);
        Assert.Equal(wanted, Application.persistentDataPath);
        Assert.True(Directory.Exists(wanted));

        // A relative folder is resolved against the working directory. No flag gives null, so the
        // default can apply, while a flag without a value is an error and is not ignored.
        Assert.Equal(Path.GetFullPath("x"), Ombrelix.Engine.DataFolder.FromCommandLine(["--data-dir=x"]));
        Assert.Null(Ombrelix.Engine.DataFolder.FromCommandLine(["--other"]));
        Assert.Throws<ArgumentException>(() => Ombrelix.Engine.DataFolder.FromCommandLine(["--data-dir"]));
    }

    [Theory]
    [InlineData("https://example.com/faq?lang=en", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("mailto:support@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_links_are_opened(string url, bool opened)
    {
        var seen = new List<Uri>();
        Runtime.Application.UrlOpener = u => { seen.Add(u); return true; };

        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void Reachability_and_language_can_be_fixed_for_tests()
    {
        Application.internetReachability = NetworkReachability.NotReachable;
        // An assigned value wins over what the machine reports, so results do not depend on the
        // network or locale of the test host.
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        Application.systemLanguage = SystemLanguage.Japanese;
        Assert.Equal(SystemLanguage.Japanese, Application.systemLanguage);
    }

    [Theory]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_system_language_comes_from_the_ui_culture(string culture, SystemLanguage expected)
    {
        // The two Chinese cases share the language code "zh", so the region has to be considered
        // to tell the scripts apart.
        Assert.Equal(expected, SystemLanguages.FromCulture(System.Globalization.CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void Frame_rate_version_quit_and_focus()
    {
        Application.targetFrameRate = 15;
        Assert.Equal(15, Runtime.Clock.TargetFrameRate);
        Application.version = "1.2.3";
        Assert.Equal("1.2.3", Application.version);

        var quits = 0;
        var focus = new List<bool>();
        Runtime.Application.QuitRequested += () => quits++;
        Runtime.Application.FocusChanged += focus.Add;
        Application.Quit();
        // Repeating a request or a state raises no second event: two Quit calls give one
        // QuitRequested, and two equal focus values give one FocusChanged.
        Application.Quit();
        Application.isFocused = false;
        Application.isFocused = false;

        Assert.True(Application.isQuitRequested);
        Assert.Equal(1, quits);
        // The first false already counts as a change, so a runtime starts out focused.
        Assert.Equal([false], focus);
    }
}
