/*
 * Checks that the map screen's texts come from the localization table and follow the user's
 * language. One test builds the screen in the other language, switches, ticks one frame and
 * compares the search panel and the location notice with the expected row. The other looks up the
 * key of each LocalizationContent under the screen's root in English and Japanese. Both search
 * hidden objects too, so no panel has to be open to be read.
 */
using Core;
using Core.Config;
using L10n;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Client.Tests.Map;

public sealed class MapScreenTextsTests : IDisposable
{
    public void Dispose() { }

    public static TheoryData<string, string, string, string, string, string, string, string> Texts => new()
    {
        { Const.ENGLISH, "Search by coordinates", "Latitude", "Longitude", "Search", "Ex.) 35 39.5149", "Your location could not be found.", "These coordinates could not be read." },
        { Const.JAPANESE, "緯度経度で検索", "緯度", "経度", "検索", "例) 35 39.5149", "現在地を取得できませんでした。", "緯度・経度を読み取れませんでした。" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_search_panel_and_the_notices_follow_a_change_of_language(string language, string title, string latitude, string longitude, string button, string example, string notice, string unreadable)
    {
        // Built in the opposite language, so that a text set only while building would still show
        // the wrong words and fail.
        using var screen = new MapScreenFixture(beforeBuild: () => CurrentUserData.language = language == Const.ENGLISH ? Const.JAPANESE : Const.ENGLISH);
        var v = screen.View;

        CurrentUserData.language = language;
        LocalizationData.ChangeLanguage(language);
        screen.Tick();

        Assert.Equal(title, TextIn(v.Search.gameObject, "Title"));
        Assert.Equal(latitude, TextIn(v.Search.gameObject, "LatitudeCaption"));
        Assert.Equal(longitude, TextIn(v.Search.gameObject, "LongitudeCaption"));
        Assert.Equal(button, v.Search.SearchButton.GetComponentInChildren<Text>(includeInactive: true)!.text);
        Assert.Equal(example, ((Text)v.Search.Latitude.placeholder!).text);
        Assert.Equal(notice, TextIn(v.LocationError, "Message"));
        Assert.Equal(unreadable, TextIn(v.Search.ErrorPanel, "Title"));
        var error = TextIn(v.Search.ErrorPanel, "Message");
        Assert.Equal(LocalizationData.GetStringValueWhere("MapSearchInvalid", language), error);
        Assert.Contains("35 39.5149", error);

        // Opening the panel resets the fields with the placeholders of the language now in use.
        screen.Click(v.Buttons.Search);
        Assert.Equal(example, ((Text)v.Search.Latitude.placeholder!).text);
        // Only the numbers differ between the two examples: "Ex.) 35 39.5149" becomes "Ex.) 139
        // 44.726", with the prefix still in the row's language.
        Assert.Equal(example.Replace("35 39.5149", "139 44.726", StringComparison.Ordinal), ((Text)v.Search.Longitude.placeholder!).text);
    }

    /// <summary>
    /// Takes the first Text whose object has the name, active or not; First throws when there is
    /// none, which fails the test.
    /// </summary>
    private static string TextIn(GameObject root, string name)
        => root.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.gameObject.name == name).text;

    [Fact]
    public void Every_text_of_the_screen_is_in_the_table_in_both_languages()
    {
        using var screen = new MapScreenFixture();
        var keyed = screen.Root.GetComponentsInChildren<LocalizationContent>(includeInactive: true).ToArray();
        Assert.NotEmpty(keyed);
        // A lookup that answers "No data" is taken as a missing entry, so each key is tried in
        // both languages.
        foreach (var content in keyed)
            foreach (var language in new[] { Const.ENGLISH, Const.JAPANESE })
                Assert.NotEqual("No data", LocalizationData.GetStringValueWhere(content.keyName, language));
    }
}
