using Core;
using Core.Config;
using Ombrelix.Engine;

namespace L10n;

internal static class LanguageText
{
    /// <summary>Exactly "English" picks English; any other language, also none, picks Japanese.</summary>
    public static bool IsEnglish => CurrentUserData.language == Const.ENGLISH;

    /// <summary>The language of a user who has chosen none yet: Japanese on a Japanese system, else English.</summary>
    public static string SystemDefault
        => EngineRuntime.HasCurrent && Application.systemLanguage == SystemLanguage.Japanese ? Const.JAPANESE : Const.ENGLISH;
}
