/*
 * Checks the language and time-zone settings on small hand-made object trees, without a server or
 * the whole app. Much of the state is static and shared, such as CurrentUserData,
 * CurrentAlertSetting and the current language, so a test sets the values it relies on before it
 * acts. Some calls go directly to static helpers, while the component tests build just the
 * children and parents that the component looks at.
 */
using Core;
using L10n;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Model.Timezone;

namespace Ombrelix.Client.Tests.L10n;

public class LanguageAndZoneSettingsTests : UserStateTest
{
    /// <summary>
    /// Records the languages it is handed, so a test can see how often and in which order a
    /// drop-down is rebuilt.
    /// </summary>
    private sealed class Options : Component, ILanguageOptions
    {
        public readonly List<string?> Calls = new();
        public void StartAddOptionsData(string? language) => Calls.Add(language);
    }

    private static Text KeyedText(string key, bool active = true)
    {
        // A hidden text is inactive from the start, before its components are added, so it has to
        // be reached without ever having been shown.
        var go = new GameObject(key, ui: true, active: active);
        var text = go.AddComponent<Text>();
        go.AddComponent<LocalizationContent>().keyName = key;
        return text;
    }

    [Fact]
    public void Language_change_rewrites_hidden_texts_and_rebuilds_drop_downs()
    {
        var shown = KeyedText("MenuLogout");
        var hidden = KeyedText("ToastRename", active: false);
        var dropdown = new GameObject("alert", ui: true);
        dropdown.AddComponent<LocalizationContent>().keyName = "TimezoneDropdown";
        var options = dropdown.AddComponent<Options>();

        LocalizationData.ChangeLanguage("English");
        Assert.Equal(("Log out", "Radar name changed."), (shown.text, hidden.text));

        LocalizationData.ChangeLanguage("Japanese");
        Assert.Equal(("ログアウト", "レーダー名を変更しました。"), (shown.text, hidden.text));
        // Exactly one rebuild per change, in order; a second call for the same language would fail
        // here.
        Assert.Equal(new[] { "English", "Japanese" }, options.Calls);
    }

    /// <summary>
    /// Only the empty token, which logout leaves behind, keeps the file from being written; null
    /// does not count as logged out. The language in memory changes in all three cases.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("X-Talvek-Token=abc", true)]
    [InlineData(null, true)]
    public void Language_is_stored_unless_logged_out(string? token, bool stored)
    {
        CurrentUserData.token = token;

        LanguageChoice.SaveUserData("English");

        Assert.Equal("English", CurrentUserData.language);
        Assert.Equal(stored, File.Exists(UserDataFile));
        if (stored) Assert.Equal("English", UserDataUtils.LoadData()!.language);
    }

    [Fact]
    public void Chosen_language_button_is_ticked_and_not_clickable()
    {
        Button MakeButton()
        {
            var go = new GameObject("b", ui: true);
            // The order matters: the tick is looked up as child 1, so the label must be created
            // first.
            new GameObject("label", go.transform, ui: true);
            new GameObject("check", go.transform, ui: true);
            return go.AddComponent<Button>();
        }
        var english = MakeButton();
        var japan = MakeButton();
        bool Ticked(Button b) => b.transform.GetChild(1).gameObject.activeSelf;

        LanguageChoice.ShowChoice(english, japan, isEnglish: true);
        // The chosen button is ticked and loses its clickability, and the other one gets the
        // reverse.
        Assert.Equal((false, true, true, false), (english.interactable, Ticked(english), japan.interactable, Ticked(japan)));

        LanguageChoice.ShowChoice(english, japan, isEnglish: false);
        Assert.Equal((true, false, false, true), (english.interactable, Ticked(english), japan.interactable, Ticked(japan)));
    }

    /// <summary>
    /// The cases differ only in the name of the panel above the buttons: under SettingLanguagePanel
    /// the choice closes the service screen, under MenuPanel it stays open. The language is set
    /// either way.
    /// </summary>
    [Theory]
    [InlineData("SettingLanguagePanel", false)]
    [InlineData("MenuPanel", true)]
    public void Language_step_of_the_service_screen_leaves_it(string panelName, bool stays)
    {
        var service = new GameObject("ServiceInteraction", ui: true);
        var panel = new GameObject(panelName, service.transform, ui: true);
        var buttons = new GameObject("Buttons", panel.transform, ui: true);
        var setting = buttons.AddComponent<LanguageSetting>();
        setting.ServiceInterationPanel = service;

        setting.ChangeLanguage(isEnglish: false);

        Assert.Equal("Japanese", CurrentUserData.language);
        Assert.Equal(stays, service.activeSelf);
    }

    /// <summary>
    /// Only the exact word "English" selects the English text; empty, null and the lower-case
    /// spelling give the Japanese one.
    /// </summary>
    [Theory]
    [InlineData("", "日本語のみ")]
    [InlineData(null, "日本語のみ")]
    [InlineData("English", "English only")]
    [InlineData("english", "日本語のみ")]
    public void Own_text_element_follows_the_language(string? language, string expected)
    {
        CurrentUserData.language = language;
        var go = new GameObject("t", ui: true);
        var text = go.AddComponent<Text>();
        var element = go.AddComponent<Localization>();
        element.english = "English only";
        element.japanese = "日本語のみ";

        // The text is compared after one engine tick, with both language strings already filled
        // in.
        EngineRuntime.Current.Tick();

        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void Zone_list_opens_at_the_alert_zone_or_the_users_zone()
    {
        var zones = new TimezoneController(new List<TimezoneData> { new() { id = "UTC" }, new() { id = "Asia/Tokyo" } });
        CurrentUserData.timezoneId = 7;
        CurrentAlertSetting.timeZone = "Asia/Tokyo";

        Assert.Equal(1, TimeZoneScroll.SelectedIndex(inAlertSettings: true, zones));
        // The user's zone number is returned as it is, even though this list has only two entries.
        Assert.Equal(7, TimeZoneScroll.SelectedIndex(inAlertSettings: false, zones));
        CurrentAlertSetting.timeZone = "Europe/Nowhere";
        // An unknown alert zone gives -1, which the scroll calculation below turns into the top of
        // the list.
        Assert.Equal(-1, TimeZoneScroll.SelectedIndex(inAlertSettings: true, zones));
    }

    /// <summary>
    /// The position runs from 1 at the top to 0 at the bottom. Row 45 starts at 45 × 50 = 2250 of
    /// the 5000 − 500 = 4500 that can be scrolled, hence 0.5; row 99 would start at 4950, past the
    /// end, and gives 0. Content equal to the viewport leaves nothing to scroll, so it must give 1
    /// and not divide by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 50f, 5000f, 500f, 1f)]
    [InlineData(45, 50f, 5000f, 500f, 0.5f)]
    [InlineData(99, 50f, 5000f, 500f, 0f)]     // last row: clamped at the bottom
    [InlineData(-1, 50f, 5000f, 500f, 1f)]     // no row selected
    [InlineData(3, 50f, 400f, 500f, 1f)]       // list fits its viewport
    [InlineData(3, 50f, 500f, 500f, 1f)]
    public void Scroll_position_of_the_selected_row(int index, float row, float content, float viewport, float expected)
    {
        Assert.Equal(expected, TimeZoneScroll.VerticalPosition(index, row, content, viewport), 4);
    }
}
