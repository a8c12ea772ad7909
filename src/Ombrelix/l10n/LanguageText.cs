using Core;
using Core.Config;

namespace L10n;

internal static class LanguageText
{
    /// <summary>Exactly "English" picks English; any other language, also none, picks Japanese.</summary>
    public static bool IsEnglish => CurrentUserData.language == Const.ENGLISH;
}
