using Ombrelix.Engine.UI;

namespace Core.Startup;

/// <summary>
/// Switches the screens to a language: raises the start-up service's language-change event, to which the
/// localized texts listen.
/// </summary>
public static class LanguageSwitch
{
    public static void ChangeLanguage(string? language)
    {
        if (AwakeService.Instance is { IsAlive: true } service) service.ChangeLanguageEvent.Invoke();
    }

    /// <summary>Whether the current language is English; anything else reads as Japanese.</summary>
    public static bool IsEnglish => CurrentUserData.language == Config.Const.ENGLISH;

    /// <summary>The text in the current language.</summary>
    public static string Pick(string english, string japanese) => IsEnglish ? english : japanese;

    internal static UiEvent NewEvent() => new();
}
