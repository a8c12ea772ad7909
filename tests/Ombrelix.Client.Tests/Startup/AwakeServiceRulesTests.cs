/*
 * Checks when AwakeService demands an update, which language text it picks, and what Escape does.
 * The constructor makes a runtime on a fake clock that no test moves, then adds the service to it;
 * the update rules are called directly, the Escape rule runs through Tick. The language lives in
 * the static CurrentUserData, so each test that depends on it sets it first, and the shared xUnit
 * collection keeps these tests from running in parallel with others in it.
 */
using Core;
using Core.Config;
using Core.Startup;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Startup;

/// <summary>The start-up service's update and Escape rules, on a runtime whose clock never reaches the start-up check.</summary>
[Collection(CurrentUserState.Name)]
public sealed class AwakeServiceRulesTests
{
    private readonly EngineRuntime _runtime;
    private readonly AwakeService _service;

    public AwakeServiceRulesTests()
    {
        // The runtime is created before the GameObject, so the service starts its life on this
        // runtime and its fake clock.
        _runtime = EngineRuntime.Create(new FakeTimeProvider(new DateTimeOffset(2026, 6, 1, 0, 0, 0, TimeSpan.Zero)));
        _runtime.Application.Platform = RuntimePlatform.LinuxPlayer;
        _runtime.Application.SystemLanguage = SystemLanguage.English;
        _service = new GameObject("Services").AddComponent<AwakeService>();
    }


    /// <summary>
    /// Each text contains its own language code, so a test can tell which entry was picked.
    /// </summary>
    private static AllowedVersion Allowed(float version, params string[] langs)
        => new() { AllowLastestVersion = version, Language = langs.Select(l => new UpdateLanguage { Lang = l, Text = "text " + l }).ToList() };

    /// <summary>
    /// The comparison is strict: 1.5 against 1.5 needs no update, 1.49 does.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f, false)]
    [InlineData(1.49f, 1.5f, true)]
    [InlineData(2.0f, 1.5f, false)]
    public void An_update_is_required_only_below_the_allowed_version(float local, float allowed, bool required)
    {
        CurrentUserData.language = Const.ENGLISH;
        Assert.Equal(required, _service.JudgeToRequireUpdate(Allowed(allowed, "EN"), local));
    }

    [Fact]
    public void The_update_text_is_the_first_exact_match_of_the_language()
    {
        // "jp" comes first in the list but differs in case, so it is passed over; of the two "JP"
        // entries the earlier one wins.
        CurrentUserData.language = Const.JAPANESE;
        var allowed = new AllowedVersion
        {
            AllowLastestVersion = 2,
            Language = [new() { Lang = "jp", Text = "lower case" }, new() { Lang = "EN", Text = "english" },
                        new() { Lang = "JP", Text = "first" }, new() { Lang = "JP", Text = "second" }],
        };

        Assert.True(_service.JudgeToRequireUpdate(allowed, 1));
        Assert.Equal("first", _service.UpdateLanguage?.Text);
    }

    [Fact]
    public void Without_a_text_for_the_language_the_update_is_still_required()
    {
        CurrentUserData.language = Const.ENGLISH;
        Assert.True(_service.JudgeToRequireUpdate(Allowed(2, "JP"), 1));
        Assert.Null(_service.UpdateLanguage);
    }

    /// <summary>
    /// A null or empty language is filled in from the system and stored. "english" gives "en"
    /// although the system is Japanese, and is left as written.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.English, "en", "English")]
    [InlineData("", SystemLanguage.English, "en", "English")]
    [InlineData("", SystemLanguage.Japanese, "jp", "Japanese")]
    [InlineData("Japanese", SystemLanguage.English, "jp", "Japanese")]
    [InlineData("English", SystemLanguage.Japanese, "en", "English")]
    [InlineData("english", SystemLanguage.Japanese, "en", "english")]
    public void The_update_language_comes_from_the_user_then_the_system(string? language, SystemLanguage system, string expected, string languageAfter)
    {
        CurrentUserData.language = language;
        _runtime.Application.SystemLanguage = system;

        Assert.Equal(expected, _service.GetUserLanguageForUpdate());
        Assert.Equal(languageAfter, CurrentUserData.language);
    }

    [Fact]
    public void An_empty_language_with_an_English_system_looks_for_the_EN_text()
    {
        // The constructor set the system language to English, so the second entry, "EN", must be
        // chosen over the first.
        CurrentUserData.language = "";
        Assert.True(_service.JudgeToRequireUpdate(Allowed(2, "JP", "EN"), 1));
        Assert.Equal("text EN", _service.UpdateLanguage?.Text);
        Assert.Equal(Const.ENGLISH, CurrentUserData.language);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Escape_leaves_full_screen_and_does_nothing_in_a_window(bool fullScreen, bool after)
    {
        // One tick runs before the key is tapped, so the service is already up and running when
        // Escape arrives.
        _runtime.Tick();
        Screen.fullScreen = fullScreen;
        _runtime.Input.TapKey(KeyCode.Escape);
        _runtime.Tick();

        Assert.Equal(after, Screen.fullScreen);
        Assert.True(_service.IsAlive);
    }
}
