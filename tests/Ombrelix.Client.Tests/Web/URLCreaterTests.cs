/*
 * Checks the language code in the web page addresses and the rule by which DisplayWebView
 * recognises a finished login. Both depend on the static CurrentUserData.language, which each test
 * sets first, and on the web domain that the constructor supplies through ConfigProvider.
 */
using Core;
using Core.Config;
using Ombrelix.Client.Tests.UserData;
using Web;

namespace Ombrelix.Client.Tests.Web;

/// <summary>
/// Shares the collection of the user-state tests because they change the same static user; running
/// in parallel, one could switch the language under another.
/// </summary>
[Collection(CurrentUserState.Name)]
public sealed class URLCreaterTests : ClientTest
{
    public URLCreaterTests()
    {
        // Supplies the configuration as text, whatever path is asked for, so the expected
        // addresses do not depend on a file.
        ConfigProvider.confgiComponent = new ConfigComponent { loadText = _ => """{ "ApiConfig": { "WebApiDomain": "https://web.example" } }""" };
    }


    /// <summary>
    /// The comparison is case-sensitive and everything else falls back to Japanese: "english",
    /// empty and null all give "jp".
    /// </summary>
    [Theory]
    [InlineData("English", "en")]
    [InlineData("Japanese", "jp")]
    [InlineData("english", "jp")]
    [InlineData("", "jp")]
    [InlineData(null, "jp")]
    public void Pages_ask_for_English_only_for_exactly_English(string? language, string code)
    {
        CurrentUserData.language = language;
        Assert.Equal($"https://web.example/account/login?lang={code}", URLCreater.Login);
        Assert.Equal($"https://web.example/faq?lang={code}", URLCreater.FAQ);
        Assert.Equal($"https://web.example/policy?lang={code}", URLCreater.Policy);
        Assert.Equal($"https://web.example/private?lang={code}", URLCreater.PersonalInformation);
        Assert.Equal($"https://web.example/DL?lang={code}", URLCreater.Download);
    }

    /// <summary>
    /// Path and language must both match: with English chosen, /DL?lang=jp does not complete the
    /// login, and neither does the login page with lang=en.
    /// </summary>
    [Theory]
    [InlineData("English", "https://web.example/DL?lang=en", true)]
    [InlineData("English", "https://web.example/DL?lang=jp", false)]
    [InlineData("Japanese", "https://web.example/DL?lang=en", false)]
    [InlineData("Japanese", "https://web.example/DL?lang=jp", true)]
    [InlineData("English", "https://web.example/account/login?lang=en", false)]
    public void Only_the_download_page_of_the_chosen_language_completes_login(string language, string address, bool completes)
    {
        CurrentUserData.language = language;
        Assert.Equal(completes, DisplayWebView.CompletesLogin(new Uri(address)));
    }
}
