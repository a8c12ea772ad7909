using Core;
using Core.Config;
using L10n;
using Ombrelix.Engine.UI;

namespace Ombrelix.Controller.Timezone;

/// <summary>What both language controls do when the user picks a language.</summary>
public static class LanguageChoice
{
    /// <summary>Sets the language, rewrites the screens and stores it, unless the user has logged out (empty token).</summary>
    public static void SaveUserData(string lan)
    {
        CurrentUserData.language = lan;
        LocalizationData.ChangeLanguage(lan);
        if (CurrentUserData.token != "") UserDataUtils.SaveData();
    }

    /// <summary>The chosen language's button is ticked and cannot be clicked again; the other one can.</summary>
    public static void ShowChoice(Button? englishButton, Button? japanButton, bool isEnglish)
    {
        Mark(englishButton, isEnglish);
        Mark(japanButton, !isEnglish);
    }

    public static bool IsEnglish(string? language) => language == Const.ENGLISH;

    private static void Mark(Button? button, bool chosen)
    {
        if (button is null) return;
        button.interactable = !chosen;
        if (button.transform.childCount > 1) button.transform.GetChild(1).gameObject.SetActive(chosen);
    }
}
