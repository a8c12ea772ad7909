/*
 * Serves the browser side of signing in and registering as server-rendered HTML, in English or
 * Japanese. A GET builds a form with an antiforgery token; the matching POST checks that token,
 * asks the login throttle for leave, and only then hands the name and password to the account
 * service. A failed POST renders the same form again with a message and the typed user name, while
 * a success redirects: registration to the sign-in form, sign-in to the "DL" page. The session
 * cookie set at sign-in is what the "DL" page reads to tell who is signed in.
 */
using System.Text;
using Microsoft.AspNetCore.Antiforgery;
using Ombrelix.Server.Accounts;
using Ombrelix.Server.Hosting;
using static Ombrelix.Server.Pages.PageLayout;

namespace Ombrelix.Server.Pages;

/// <summary>Sign-in, registration and the page the app waits for after sign-in ("DL").</summary>
internal static class AccountPages
{
    /// <summary>
    /// The paths have no leading slash: the route mappings, form actions and redirects below add
    /// it, while Render and Link are given the bare path.
    /// </summary>
    public const string LoginPath = "account/login";
    public const string RegisterPath = "account/register";
    public const string DownloadPath = "DL";

    public static IEndpointRouteBuilder MapAccountPages(this IEndpointRouteBuilder endpoints)
    {
        // "registered=1" is put in the address by the redirect at the end of a successful
        // registration; other values show no notice.
        endpoints.MapGet("/" + LoginPath, (HttpContext context, IAntiforgery antiforgery) =>
            LoginForm(context, antiforgery, context.Request.Query["registered"] == "1" ? Notice(Lang(context).Pick(
                "Your account was created. Sign in with it.", "アカウントを作成しました。ログインしてください。")) : ""));
        // The handler validates the token itself, so the framework's own check is turned off and a
        // stale form gets the page back with a message. The form limit has to stay, because it is
        // set before the handler's token check reads the body.
        endpoints.MapPost("/" + LoginPath, LoginAsync).DisableAntiforgery().WithFormLimit();
        endpoints.MapGet("/" + RegisterPath, (HttpContext context, IAntiforgery antiforgery, AccountService accounts) =>
            RegisterForm(context, antiforgery, accounts, ""));
        endpoints.MapPost("/" + RegisterPath, RegisterAsync).DisableAntiforgery().WithFormLimit();
        endpoints.MapGet("/" + DownloadPath, DownloadAsync);
        return endpoints;
    }

    /// <summary>
    /// Form actions and redirects carry lang.Query in their address, so the request that follows
    /// has the language in its URL.
    /// </summary>
    private static PageLanguage Lang(HttpContext context) => PageLanguage.Of(context.Request);

    /// <summary>
    /// The order of steps matters: token, throttle, password check, then cookies. Each refusal
    /// returns early, so no cookie for the device or the session is written unless the password was
    /// accepted.
    /// </summary>
    private static async Task<IResult> LoginAsync(HttpContext context, IAntiforgery antiforgery, AccountService accounts, LoginThrottle throttle,
        DeviceCookies devices, TimeProvider time)
    {
        var lang = Lang(context);
        // The content type is tested first because reading a form from a body of another type
        // throws. Tokens whose keys were lost, for example in-memory keys after a restart, also
        // end here as an expired form.
        if (!context.Request.HasFormContentType || !await antiforgery.IsRequestValidAsync(context))
            return LoginForm(context, antiforgery, Error(lang.Pick("The form has expired. Please try again.", "フォームの有効期限が切れました。もう一度お試しください。")));
        var form = await context.Request.ReadFormAsync();
        // The name is trimmed but the password is taken exactly as typed. A missing field reads as
        // an empty string.
        var userName = form["userName"].ToString().Trim();
        var password = form["password"].ToString();
        // A device counts only if its cookie belongs to this user name and the throttle still
        // knows its id; otherwise it is null, and the sign-in is treated as coming from a new
        // device.
        var device = devices.DeviceOf(context.Request, userName) is { } id && throttle.DeviceKnown(id) ? id : null;
        // Asked before SignInAsync, so that a refused attempt costs no password check.
        var gate = await throttle.BeginAsync(ClientAddress(context), userName, knownDevice: device is not null);
        if (gate.Refusal == LoginRefusal.Address)
            return LoginForm(context, antiforgery, Error(lang.Pick(
                "Too many sign-in attempts. Please wait a few minutes and try again.",
                "ログインの試行回数が多すぎます。数分待ってから再度お試しください。")), userName);
        if (gate.Refusal == LoginRefusal.Account)
        {
            // Rounded up so the client is not told to return too early: a wait of 0.2 seconds
            // becomes 1, and 89.5 becomes 90.
            var seconds = (int)Math.Ceiling(gate.RetryAfter.TotalSeconds);
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Integer division that rounds up: 120 seconds gives 179 / 60 = 2 minutes, 121 gives
            // 180 / 60 = 3.
            var minutes = (seconds + 59) / 60;
            // Up to 119 seconds the text counts seconds. Minutes start at 120, so they are at
            // least 2 and the English plural fits.
            var (english, japanese) = seconds switch
            {
                1 => ("1 second", "1秒"),
                < 120 => ($"{seconds} seconds", $"{seconds}秒"),
                _ => ($"{minutes} minutes", $"{minutes}分"),
            };
            return LoginForm(context, antiforgery, Error(lang.Pick(
                $"Too many failed sign-ins for this account. Please try again in {english}.",
                $"このアカウントへのログインの失敗が多すぎます。{japanese}後に再度お試しください。")), userName);
        }

        var session = await accounts.SignInAsync(userName, password, context.RequestAborted);
        // Returns before RecordFailureAsync, so a busy server is not recorded as a failed sign-in
        // for the account.
        if (session.Status == SignInStatus.Busy)
            return Busy(context, antiforgery, lang, userName);
        // The last status tested: whatever is neither Busy nor Refused is treated as success below
        // and must carry a token. A new status needs its own branch here.
        if (session.Status == SignInStatus.Refused)
        {
            await throttle.RecordFailureAsync(userName, device);
            return LoginForm(context, antiforgery, Error(lang.Pick(
                "The user name or password is not correct.", "ユーザー名またはパスワードが正しくありません。")), userName);
        }
        // Only a successful sign-in earns a device cookie, and a device already recognised keeps
        // the one it has.
        if (device is null)
            devices.Issue(context, userName, time.GetUtcNow().UtcDateTime);
        // HttpOnly keeps the token from page scripts, and Lax still sends it when the user follows
        // a link here. Secure follows the request's scheme, which behind a known proxy is the
        // forwarded one. The cookie expires together with the session.
        context.Response.Cookies.Append(SessionTokens.CookieName, session.Token!, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Lax,
            Secure = context.Request.IsHttps,
            Path = "/",
            Expires = session.ExpiresUtc,
        });
        // A 302, which browsers follow with a GET, so reloading the next page does not send the
        // password again.
        return Results.Redirect($"/{DownloadPath}?lang={lang.Query}", permanent: false, preserveMethod: false);
    }

    /// <summary>
    /// Requests without a remote address share the one key "unknown" in the throttle.
    /// </summary>
    private static string ClientAddress(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>429 with the form again: too many passwords are being checked right now.</summary>
    private static IResult Busy(HttpContext context, IAntiforgery antiforgery, PageLanguage lang, string userName)
    {
        context.Response.Headers.RetryAfter = "2";
        return LoginForm(context, antiforgery, Error(lang.Pick(
            "The server is busy. Please try again in a moment.", "サーバーが混み合っています。しばらくしてから再度お試しください。")), userName,
            StatusCodes.Status429TooManyRequests);
    }

    /// <summary>
    /// Creates the account but starts no session: the user is sent to the sign-in form to use the
    /// new name and password.
    /// </summary>
    private static async Task<IResult> RegisterAsync(HttpContext context, IAntiforgery antiforgery, AccountService accounts, LoginThrottle throttle)
    {
        var lang = Lang(context);
        if (!context.Request.HasFormContentType || !await antiforgery.IsRequestValidAsync(context))
            return RegisterForm(context, antiforgery, accounts, Error(lang.Pick("The form has expired. Please try again.", "フォームの有効期限が切れました。もう一度お試しください。")));
        var form = await context.Request.ReadFormAsync();
        var userName = form["userName"].ToString().Trim();
        // Registrations count against the client address like sign-in attempts: each one costs a password hash.
        if (!(await throttle.BeginAsync(ClientAddress(context))).Allowed)
            return RegisterForm(context, antiforgery, accounts, Error(lang.Pick(
                "Too many attempts. Please wait a few minutes and try again.", "試行回数が多すぎます。数分待ってから再度お試しください。")), userName);
        var result = await accounts.RegisterAsync(userName, form["password"], form["confirmPassword"]);
        if (result == RegistrationResult.Busy)
        {
            context.Response.Headers.RetryAfter = "2";
            return RegisterForm(context, antiforgery, accounts, Error(lang.Pick(
                "The server is busy. Please try again in a moment.", "サーバーが混み合っています。しばらくしてから再度お試しください。")), userName,
                StatusCodes.Status429TooManyRequests);
        }
        if (result == RegistrationResult.Created)
            return Results.Redirect($"/{LoginPath}?lang={lang.Query}&registered=1", permanent: false, preserveMethod: false);
        // Busy and Created have returned already. The last arm takes every result not named here,
        // so a new RegistrationResult would read as "closed" until it gets an arm.
        var message = result switch
        {
            RegistrationResult.InvalidUserName => lang.Pick(
                "A user name has 3 to 32 letters, digits, \".\", \"_\" or \"-\" and starts with a letter or digit.",
                "ユーザー名は英数字と「.」「_」「-」の3〜32文字で、英数字で始めてください。"),
            RegistrationResult.InvalidPassword => lang.Pick(
                $"A password has {AccountService.MinPasswordLength} to {AccountService.MaxPasswordLength} characters.",
                $"パスワードは{AccountService.MinPasswordLength}〜{AccountService.MaxPasswordLength}文字にしてください。"),
            RegistrationResult.PasswordsDiffer => lang.Pick("The two passwords differ.", "2つのパスワードが一致しません。"),
            RegistrationResult.UserNameTaken => lang.Pick("This user name is taken.", "このユーザー名は使用されています。"),
            _ => lang.Pick("Registration is closed.", "現在アカウントの登録は受け付けていません。"),
        };
        return RegisterForm(context, antiforgery, accounts, Error(message), userName);
    }

    private static async Task<IResult> DownloadAsync(HttpContext context, AccountService accounts)
    {
        var lang = Lang(context);
        // The cookie is absent for a visitor who has not signed in; a null account leads to the
        // page with the sign-in link.
        var account = await accounts.FindSessionAsync(context.Request.Cookies[SessionTokens.CookieName]);
        if (account is null)
            return Render(context, lang, DownloadPath, "Ombrelix",
                Paragraph(lang.Pick("You are not signed in.", "ログインしていません。"))
                + $"<p>{Link(LoginPath, lang, lang.Pick("Sign in", "ログイン"))}</p>\n");
        return Render(context, lang, DownloadPath, lang.Pick("You are signed in", "ログインしました"),
            $"<p>{Encode(lang.Pick("Signed in as ", "ログイン中のユーザー："))}<strong>{Encode(account.UserName)}</strong></p>\n"
            + Paragraph(lang.Pick(
                "Return to the Ombrelix app: it continues on its own.",
                "Ombrelix アプリに戻ってください。アプリは自動的に続行します。"))
            + $"<p class=\"muted\">{Encode(lang.Pick("Ombrelix for Windows, macOS, Linux and Android phones and tablets.", "Ombrelix は Windows、macOS、Linux、Android のスマートフォンとタブレットで利用できます。"))}</p>\n");
    }

    /// <summary>
    /// The message goes into the page as HTML without encoding, so callers must build it with Error
    /// or Notice, which encode their text. The status stays 200 unless the caller passes another,
    /// as Busy does.
    /// </summary>
    private static IResult LoginForm(HttpContext context, IAntiforgery antiforgery, string message, string userName = "", int statusCode = StatusCodes.Status200OK)
    {
        var lang = Lang(context);
        var body = new StringBuilder()
            .Append(Paragraph(lang.Pick("Sign in to see the rain at your places.", "ログインして、登録地点の雨の様子を確認しましょう。")))
            .Append(DemoHint(context, lang))
            .Append(message)
            .Append($"<form method=\"post\" action=\"/{LoginPath}?lang={lang.Query}\">\n")
            .Append(AntiforgeryField(context, antiforgery))
            .Append(Field("userName", lang.Pick("User name", "ユーザー名"), "text", "username", userName))
            .Append(Field("password", lang.Pick("Password", "パスワード"), "password", "current-password", ""))
            .Append($"<button type=\"submit\">{Encode(lang.Pick("Sign in", "ログイン"))}</button>\n</form>\n")
            .Append($"<p>{Link(RegisterPath, lang, lang.Pick("Create an account", "アカウントを作成"))}</p>\n");
        return Render(context, lang, LoginPath, lang.Pick("Sign in", "ログイン"), body.ToString(), statusCode);
    }

    /// <summary>
    /// The demo account's name and password, for a server embedded in the app (a local one that only this user
    /// reaches). A server run as its own process is an operator's, and never shows them.
    /// </summary>
    private static string DemoHint(HttpContext context, PageLanguage lang)
    {
        var services = context.RequestServices;
        // Both conditions must hold: the server is embedded and the settings yield a demo account.
        // Otherwise the hint is an empty string and the form is unchanged.
        if (!services.GetRequiredService<ServerMode>().Embedded || DemoAccount.From(services.GetRequiredService<IConfiguration>()) is not { } demo)
            return "";
        return $"<p class=\"muted\" id=\"demo-account\">{Encode(lang.Pick("Demo account: ", "デモアカウント："))}{Encode(demo.User)} / {Encode(demo.Password)}</p>\n";
    }

    /// <summary>
    /// As in LoginForm, the message must already be encoded HTML. It is shown whether or not
    /// registration is open.
    /// </summary>
    private static IResult RegisterForm(HttpContext context, IAntiforgery antiforgery, AccountService accounts, string message, string userName = "", int statusCode = StatusCodes.Status200OK)
    {
        var lang = Lang(context);
        var body = new StringBuilder().Append(message);
        // This only decides whether the form is drawn. A POST is answered by the result of
        // AccountService.RegisterAsync, not by this check.
        if (!accounts.RegistrationOpen)
            body.Append(Paragraph(lang.Pick("Registration is closed.", "現在アカウントの登録は受け付けていません。")));
        else
            body.Append(Paragraph(lang.Pick("Choose a user name and a password.", "ユーザー名とパスワードを決めてください。")))
                .Append($"<form method=\"post\" action=\"/{RegisterPath}?lang={lang.Query}\">\n")
                .Append(AntiforgeryField(context, antiforgery))
                .Append(Field("userName", lang.Pick("User name", "ユーザー名"), "text", "username", userName))
                .Append(Field("password", lang.Pick("Password", "パスワード"), "password", "new-password", ""))
                .Append(Field("confirmPassword", lang.Pick("Password again", "パスワード（確認）"), "password", "new-password", ""))
                .Append($"<button type=\"submit\">{Encode(lang.Pick("Create account", "アカウントを作成"))}</button>\n</form>\n");
        body.Append($"<p>{Link(LoginPath, lang, lang.Pick("Already have an account? Sign in", "アカウントをお持ちの方はログイン"))}</p>\n");
        return Render(context, lang, RegisterPath, lang.Pick("Create an account", "アカウントを作成"), body.ToString(), statusCode);
    }

    /// <summary>
    /// GetAndStoreTokens may also set the antiforgery cookie, so it must run before the response
    /// starts; the forms call it while still building their text. The hidden field and that cookie
    /// are checked as a pair on the POST.
    /// </summary>
    private static string AntiforgeryField(HttpContext context, IAntiforgery antiforgery)
    {
        var tokens = antiforgery.GetAndStoreTokens(context);
        return $"<input type=\"hidden\" name=\"{Encode(tokens.FormFieldName)}\" value=\"{Encode(tokens.RequestToken ?? "")}\">\n";
    }

    /// <summary>
    /// Only the label and the value are encoded, so name, type and autocomplete must be plain
    /// literals. Callers pass an empty value for password fields, which keeps a typed password out
    /// of the returned page.
    /// </summary>
    private static string Field(string name, string label, string type, string autocomplete, string value)
        => $"<label for=\"{name}\">{Encode(label)}</label>\n"
           + $"<input id=\"{name}\" name=\"{name}\" type=\"{type}\" autocomplete=\"{autocomplete}\" value=\"{Encode(value)}\" required>\n";

    /// <summary>
    /// Takes plain text, not HTML: markup passed in is encoded and shows up as characters. Error
    /// and Notice work the same way.
    /// </summary>
    private static string Paragraph(string text) => $"<p>{Encode(text)}</p>\n";

    private static string Error(string text) => $"<p class=\"error\" role=\"alert\">{Encode(text)}</p>\n";

    private static string Notice(string text) => $"<p class=\"notice\" role=\"status\">{Encode(text)}</p>\n";
}
