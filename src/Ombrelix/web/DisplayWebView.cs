using Core;
using Core.Config;
using Core.Startup;
using L10n;
using Net;
using Ombrelix.Engine;
using Web.HowTo;
using Web.Overlay;

namespace Web;

/// <summary>
/// Login through the web-view overlay: opens the login page, waits for the download page, keeps the login
/// cookie as the user's token, then the time-zone panel and the main screens.
/// </summary>
public sealed class DisplayWebView : Component
{
    public const string TokenCookieName = "X-Talvek-Token";
    public const float FadeSeconds = 0.4f;

    /// <summary>The screen area the overlay covers.</summary>
    public GameObject? webViewGO;

    /// <summary>The how-to screen shown after the first login.</summary>
    public GameObject? HowToUseGO;

    public GameObject? settingTimezonePanel;

    public LoadingBehaviour? LoadingBehaviour;

    /// <summary>
    /// The screen the login starts from (the service-interaction screen), hidden while the login page is open. It is
    /// shown again when the page cannot be loaded, so that Cancel in the retry popup leaves the user at the
    /// language choice; Retry hides it again.
    /// </summary>
    public GameObject? loginStart;

    private bool _loggingIn;

    private WebViewOverlay? _webView;

    /// <summary>The overlay while a page is open; null once it was released.</summary>
    public WebViewOverlay? WebView => _webView is { IsAlive: true } ? _webView : null;

    private LoadingBehaviour? Loading => LoadingBehaviour is { IsAlive: true } l ? l : Net.LoadingBehaviour.Instance;

    /// <summary>Opens the login page: the language choice and the Retry of a failed page lead here.</summary>
    public void OnLogin()
    {
        // A page that failed earlier is being asked for again: Retry has nothing of it left to send.
        ApiManager.Done(ApiManager.API_TYPE.WEBVIEW);
        _loggingIn = true;
        Navigate(URLCreater.Login);
    }

    /// <summary>What Retry runs for a failed page.</summary>
    public void RetryWebView()
    {
        // Only a login that is still under way asks for its page again (not one that finished or was closed).
        if (!_loggingIn) return;
        loginStart?.SetActive(false);
        OnLogin();
    }

    public void Navigate(string url)
    {
        if (webViewGO is null) return;
        webViewGO.SetActive(true);
        if (WebView is null)
        {
            _webView = webViewGO.GetComponent<WebViewOverlay>() ?? webViewGO.AddComponent<WebViewOverlay>();
            _webView.Follow(webViewGO.rectTransform);
            _webView.PageStarted += OnPageStarted;
            _webView.PageFinished += OnPageFinished;
            _webView.ShouldClose = OnShouldClose;
            _webView.PageError += OnPageError;
        }
        _webView!.LoadURL(url);
        _webView.SetVisibility(false, FadeSeconds);
    }

    private void OnPageStarted(Uri address) => Loading?.ShowLoading();

    private void OnPageFinished(int status, Uri address)
    {
        if (WebView is not { } view) return;
        view.OpenLinksExternally = true;
        view.SetVisibility(true, FadeSeconds);
        if (CompletesLogin(address)) DoneLogin(address.ToString());
        Loading?.HideLoading(false);
    }

    /// <summary>Whether a finished page is the download page in the user's language, which the login form leads to.</summary>
    public static bool CompletesLogin(Uri address) => address.ToString().Contains(URLCreater.Download, StringComparison.Ordinal);

    /// <summary>
    /// Closing the card goes back to the screen the page was opened from: during a login the language choice (also
    /// after a logout), so that the window never stays empty.
    /// </summary>
    private bool OnShouldClose()
    {
        Release();
        webViewGO?.SetActive(false);
        Loading?.HideLoading(false);
        if (_loggingIn)
        {
            _loggingIn = false;
            loginStart?.SetActive(true);
        }
        return true;
    }

    private void OnPageError(int code, string message)
    {
        Log.Info("Errored.");
        Log.Debug($"Page error {code}: {message}");
        Release();
        webViewGO?.SetActive(false);
        if (_loggingIn) loginStart?.SetActive(true);
        ApiManager.Begin(ApiManager.API_TYPE.WEBVIEW);
        Loading?.ShowNetWorkErrorPU(code switch
        {
            WebViewErrorCode.ConnectionFailed => ConnectionFailure.NoConnection,
            WebViewErrorCode.Timeout => ConnectionFailure.TimedOut,
            _ => ConnectionFailure.ServerError,
        });
    }

    public void DoneLogin(string url)
    {
        _loggingIn = false;
        var value = WebView?.GetCookies(url, TokenCookieName) ?? "";
        if (value.Length > 0) Log.RegisterSecret(value);
        SetCurrentUserData(UserDataStore.CookiePrefix + value);
        LocalizationData.ChangeLanguage(CurrentUserData.language);
        Release();
        webViewGO?.SetActive(false);
        settingTimezonePanel?.SetActive(true);
    }

    public void SetCurrentUserData(string token)
    {
        if (!string.IsNullOrEmpty(token)) CurrentUserData.token = token;
        CurrentUserData.timezoneId = CurrentUserData.language == Const.JAPANESE ? Const.JAPAN_TIMEZONE_ID : Const.DEFAULT_TIMEZONE_ID;
        UserDataUtils.SaveData();
    }

    /// <summary>After the time-zone panel: the main screens, and the how-to pages once per installation.</summary>
    public void StartLoadingData()
    {
        settingTimezonePanel?.SetActive(false);
        if (transform.Children.Count > 0) transform.Children[0].gameObject.SetActive(true);
        AwakeService.Instance?.AwakeServices();
        if (StoredSettings.GetInt(StoredSettingKeys.FIRST_USE, 0) == 0)
        {
            HowToUseGO?.SetActive(true);
            HowToUseGO?.GetComponentInChildren<HowToUseController>(includeInactive: true)?.OnMenuHowToUseClick();
            StoredSettings.SetInt(StoredSettingKeys.FIRST_USE, 1);
            StoredSettings.Save();
        }
    }

    public void Close()
    {
        WebView?.SetVisibility(false, FadeSeconds);
        webViewGO?.SetActive(false);
    }

    /// <summary>Hides the overlay and lets it go; its cookies go with it.</summary>
    private void Release()
    {
        if (WebView is not { } view) return;
        view.SetVisibility(false, FadeSeconds);
        view.PageStarted -= OnPageStarted;
        view.PageFinished -= OnPageFinished;
        view.PageError -= OnPageError;
        view.ShouldClose = null;
        Destroy(view);
        _webView = null;
    }

    protected override void OnDestroy() => Release();
}
