/*
 * Applies a choice of English or Japanese from a pair of buttons, through LanguageChoice.
 * ChangeLanguage marks the buttons and saves first; then, only if the nearest enclosing panel is
 * the language step, it hides the service panel and starts the login.
 */
using Core.Config;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Web;

namespace Ombrelix.Controller.Timezone;

/// <summary>A language choice; on the service-interaction screen choosing a language also opens the login page.</summary>
public sealed class LanguageSetting : Component
{
    public const string LanguageStepPanelName = "SettingLanguagePanel";

    public static LanguageSetting? Instance { get => global::Core.ClientSession.Current.Instances.Get<LanguageSetting>(); set => global::Core.ClientSession.Current.Instances.Set(value); }

    public Button? imgJapan;
    public Button? imgEnglish;
    public DisplayWebView? webView;
    public GameObject? ServiceInterationPanel;

    protected override void Awake()
    {
        // A live instance keeps its place; only a missing or destroyed one is replaced.
        if (Instance is not { IsAlive: true }) Instance = this;
    }

    /// <summary>On the language step both languages can be chosen whenever the step is shown (again after a failed login page).</summary>
    protected override void OnEnable()
    {
        if (NearestPanelName() != LanguageStepPanelName) return;
        // Undoes ShowChoice, which leaves the chosen button unclickable; the tick marks stay as
        // they were.
        if (imgJapan is not null) imgJapan.interactable = true;
        if (imgEnglish is not null) imgEnglish.interactable = true;
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not unregister the instance in use.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ChangeLanguage(bool isEnglish)
    {
        SettingLanguage(isEnglish);
        if (NearestPanelName() != LanguageStepPanelName) return;
        ServiceInterationPanel?.SetActive(false);
        webView?.OnLogin();
    }

    public void SettingLanguage(bool isEnglish)
    {
        LanguageChoice.ShowChoice(imgEnglish, imgJapan, isEnglish);
        SaveUserData(isEnglish ? Const.ENGLISH : Const.JAPANESE);
    }

    public void SaveUserData(string lan) => LanguageChoice.SaveUserData(lan);

    private string? NearestPanelName()
    {
        // Climbs from this object itself, so a closer object whose name ends in "Panel" hides
        // SettingLanguagePanel above it.
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.name.EndsWith("Panel", StringComparison.Ordinal)) return t.gameObject.name;
        return null;
    }
}
