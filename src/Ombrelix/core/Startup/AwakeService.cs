using System.Text.Json;
using Core.Config;
using L10n;
using Net;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Core.Startup;

/// <summary>
/// Brings the main scene from its creation to the working main screens: window and logging, the stored user
/// data, the version check, the token check, and then the menu and map screens (or the login path).
/// </summary>
public sealed class AwakeService : Component
{
    public const string UpdateMessageFieldName = "Content";
    public const float AndroidWebViewMargin = 86f;
    public const string UpdateFallbackKey = "UpdateFallbackMessage";
    private const float StepDelaySeconds = 0.02f;
    private const int FrameRate = 15;

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = false };

    public static AwakeService? Instance { get => global::Core.ClientSession.Current.Instances.Get<AwakeService>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    public GameObject? MenuCanvas;
    public GameObject? MapCanvas;
    public GameObject? ServiceInteractionCanvas;
    public GameObject? UpdateDialog;
    public GameObject? HeaderCover;
    public GameObject? XHeaderCover;
    public GameObject? WebView;
    public GameObject? TopButtons;
    public GameObject? Logos;
    public GameObject? SliderPart;

    /// <summary>The loading display; the scene's <see cref="Net.LoadingBehaviour.Instance"/> when not set.</summary>
    public LoadingBehaviour? LoadingBehaviour;

    /// <summary>The registered-point manager's <c>InitRegistration</c>, run 0.02 s after the main screens open.</summary>
    public Action? InitRegistration;

    public UiEvent ChangeLanguageEvent { get; private set; } = new();

    public PAWRConnector PawrConnector { get; private set; } = null!;

    /// <summary>The update text for the user's language, chosen by <see cref="JudgeToRequireUpdate"/>.</summary>
    public UpdateLanguage? UpdateLanguage { get; private set; }

    private LoadingBehaviour? Loading => LoadingBehaviour is { IsAlive: true } l ? l : Net.LoadingBehaviour.Instance;

    protected override void Awake()
    {
        Log.MinimumLevel = ConfigProvider.LoggingConfig;
        Instance = this;
        ChangeLanguageEvent = new UiEvent();
        PawrConnector = PAWRConnector.Instance;

        switch (Application.platform)
        {
            case RuntimePlatform.OSXEditor or RuntimePlatform.OSXPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor
                or RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor:
                // The host opens the window maximised; here it only leaves full screen.
                Screen.fullScreen = false;
                HeaderCover?.SetActive(false);
                XHeaderCover?.SetActive(false);
                break;
            case RuntimePlatform.Android:
                XHeaderCover?.SetActive(false);
                if (WebView?.rectTransform is { } area) area.anchoredPosition -= new System.Numerics.Vector2(0, AndroidWebViewMargin);
                break;
        }

        Invoke(CheckFirstUse, StepDelaySeconds);
        Application.targetFrameRate = FrameRate;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        if (Screen.fullScreen && Input.GetKeyDown(KeyCode.Escape)) Screen.fullScreen = false;
    }

    /// <summary>Whether this scene's start-up has opened the main screens; it runs once per scene (a logout reloads it).</summary>
    public bool MainScreensOpened { get; private set; }

    /// <summary>
    /// The start-up check; also what Retry runs for the version and token checks. Once the main screens are open it
    /// does nothing: a Retry over them must not walk the start-up again, which would put the language choice or the
    /// login over the running app.
    /// </summary>
    public void CheckFirstUse()
    {
        if (MainScreensOpened)
        {
            Log.Info("The start-up check has already opened the main screens; not run again.");
            return;
        }
        UserDataUtils.WhenKeysReady(() =>
        {
            if (IsAlive && !MainScreensOpened) ReadUserDataAndCheck(); // a logout may have reloaded the scene while the keyring answered
        });
    }

    private void ReadUserDataAndCheck()
    {
        var data = UserDataUtils.LoadData();
        Log.Info(ConfigProvider.ApiConfig.WebApiDomain);
        Loading?.ShowLoading();
        Loading?.HideCancel();
        if (data is null || string.IsNullOrEmpty(data.token))
        {
            Login();
            return;
        }

        CurrentUserData.token = data.token;
        CurrentUserData.language = data.language;
        LocalizationData.ChangeLanguage(CurrentUserData.language);
        CurrentUserData.timezoneId = data.timezoneId;
        CurrentUserData.clusterId = data.clusterId;
        CurrentUserData.radarId = data.radarId;

        CheckForceUpdate(updateRequired =>
        {
            if (updateRequired)
            {
                // The loading display's dim lies above the dialog: it goes, or the update button can't be reached.
                InvokeUpdateDialog();
                Loading?.HideLoading(false);
                return;
            }
            ApiManager.Begin(ApiManager.API_TYPE.AUTH_API);
            PawrConnector.GetDataAsync(ConstantConfig.AuthAPI, CurrentUserData.token, OnAuthReply);
        });
    }

    private void OnAuthReply(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!ResponseMessage.TryParse(text, out var reply)) Log.Error("The token check answered with something that is not a reply envelope.");
        if (string.IsNullOrEmpty(reply.result))
        {
            ServiceInteractionCanvas?.SetActive(true);
            Log.Info("Error Auth Token ! " + reply.message);
        }
        else
        {
            SaveUserData(CurrentUserData.language == Const.ENGLISH ? Const.ENGLISH : Const.JAPANESE);
            AwakeServices();
        }
        ApiManager.Done(ApiManager.API_TYPE.AUTH_API);
        Loading?.HideLoading(false);
    }

    /// <summary>The path without a stored token: the version check, then the service-interaction screen.</summary>
    public void Login()
    {
        CheckForceUpdate(updateRequired =>
        {
            if (updateRequired) InvokeUpdateDialog();
            else ServiceInteractionCanvas?.SetActive(true);
            Loading?.HideLoading(false);
        });
    }

    /// <summary>Asks the web API for the allowed versions; <paramref name="result"/> gets whether this build must update.</summary>
    public void CheckForceUpdate(Action<bool> result)
    {
        ApiManager.Begin(ApiManager.API_TYPE.CHECK_UPDATE);
        PawrConnector.GetDataAsync(ConstantConfig.VersionInfoAPI, text =>
        {
            if (string.IsNullOrEmpty(text))
            {
                result(false);
                return;
            }
            VersionResponse? reply;
            try
            {
                reply = JsonSerializer.Deserialize<VersionResponse>(text, ReadOptions);
            }
            catch (JsonException e)
            {
                Log.Error("The version check answered with unreadable JSON: " + e.Message);
                reply = null;
            }
            if (reply is null || reply.statusCode != StatusCode.SUCCESS || reply.result is null)
            {
                // An answer that names no versions lets this build run; the call is over (nothing for Retry).
                ApiManager.Done(ApiManager.API_TYPE.CHECK_UPDATE);
                result(false);
                return;
            }
            var required = PlatformVersions.TryPick(Application.platform, reply.result, out var entry, out var local)
                           && JudgeToRequireUpdate(entry!, local);
            result(required);
            ApiManager.Done(ApiManager.API_TYPE.CHECK_UPDATE);
        });
    }

    public bool JudgeToRequireUpdate(AllowedVersion allowedVersion, float localAppVersion)
    {
        if (!(localAppVersion < allowedVersion.AllowLastestVersion)) return false;
        var lang = GetUserLanguageForUpdate().ToUpperInvariant();
        UpdateLanguage = allowedVersion.Language?.FirstOrDefault(l => l is not null && l.Lang == lang);
        return true;
    }

    public string GetUserLanguageForUpdate()
    {
        if (string.IsNullOrEmpty(CurrentUserData.language)) CurrentUserData.language = LanguageText.SystemDefault;
        return CurrentUserData.language == Const.JAPANESE ? Const.JP : Const.EN;
    }

    public void InvokeUpdateDialog()
    {
        if (UpdateDialog is null) return;
        var content = UpdateDialog.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.name == UpdateMessageFieldName);
        if (content is not null)
        {
            // The server is expected to list a text for each language; without one the dialog still explains itself.
            content.text = UpdateLanguage?.Text is { Length: > 0 } message
                ? message
                : LocalizationData.GetStringValueWhere(UpdateFallbackKey, CurrentUserData.language);
        }
        UpdateDialog.SetActive(true);
    }

    public void OnClickUpdateBtn()
    {
        Log.Info("Update button clicked");
        if (UpdateLanguage?.UpdateUrl is { Length: > 0 } url) Application.OpenURL(url);
        else Log.Warning("The version reply names no update page for this language.");
    }

    /// <summary>Opens the main screens: after a good token check, and after login and the time-zone panel.</summary>
    public void AwakeServices()
    {
        // The start-up calls are over, however they went: a later Retry has none of them to send again.
        MainScreensOpened = true;
        ApiManager.Done(ApiManager.API_TYPE.CHECK_UPDATE);
        ApiManager.Done(ApiManager.API_TYPE.AUTH_API);
        ServiceInteractionCanvas?.SetActive(false);
        Loading?.ShowCancel();
        MenuCanvas?.SetActive(true);
        MapCanvas?.SetActive(true);
        // Desktop players have no on-screen keyboard whose text line could be hidden.
        Invoke(ActiveRegistrationPanel, StepDelaySeconds);
    }

    public void ActiveRegistrationPanel() => InitRegistration?.Invoke();

    public void SaveUserData(string lan)
    {
        CurrentUserData.language = lan;
        LocalizationData.ChangeLanguage(lan);
        if (CurrentUserData.token != "") UserDataUtils.SaveData();
    }
}
