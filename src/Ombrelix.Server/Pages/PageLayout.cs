/*
 * Wraps a page body in the shared HTML frame and sets the response headers that go with it. A page
 * picks its language, builds its body with Encode and hands both to Render, which adds the head,
 * the heading, the navigation and a link to the same page in the other language. Render encodes
 * the title but inserts body and path unchanged, so encoding those is the caller's duty.
 */
using System.Net;
using System.Text;

namespace Ombrelix.Server.Pages;

/// <summary>
/// The frame of every web page: plain semantic HTML with a little inline CSS and no scripts, so that the
/// app can render it natively as well as any browser.
/// </summary>
internal static class PageLayout
{
    /// <summary>
    /// Written into the page's style element unencoded. Page bodies use class names such as .error
    /// and .muted, so renaming one here means changing those pages too.
    /// </summary>
    private const string Style = """
        body{margin:0;background:#F5F7FA;color:#1F2933;font:16px/1.5 system-ui,"Noto Sans JP","Hiragino Sans",sans-serif}
        main{max-width:30rem;margin:2rem auto;padding:1.5rem 2rem;background:#fff;border-radius:12px;box-shadow:0 2px 12px rgba(31,41,51,.12)}
        h1{font-size:1.5rem;margin:0 0 1rem}h2{font-size:1.1rem;margin:1.5rem 0 .5rem}
        p,li{color:#1F2933}.muted{color:#616E7C;font-size:.875rem}
        label{display:block;margin:1rem 0 .25rem;font-weight:600}
        input{box-sizing:border-box;width:100%;padding:.6rem .75rem;border:1px solid #CBD2D9;border-radius:8px;font:inherit}
        button{margin-top:1.5rem;width:100%;padding:.75rem;border:0;border-radius:8px;background:#1166C4;color:#fff;font:inherit;font-weight:600}
        .error{color:#C53030;font-weight:600}.notice{color:#2B7A3B;font-weight:600}
        nav{margin-top:1.5rem;padding-top:1rem;border-top:1px solid #E4E7EB;font-size:.875rem}
        a{color:#1166C4}nav a{margin-right:1rem}
        """;

    /// <summary>
    /// Quotes are encoded as well as angle brackets and ampersands, so the result also fits inside
    /// a quoted attribute.
    /// </summary>
    public static string Encode(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// The path has no leading slash and may carry a query, whose ampersands must already be
    /// HTML-encoded, as MapPage does.
    /// </summary>
    public static IResult Render(HttpContext context, PageLanguage lang, string path, string title, string body, int statusCode = StatusCodes.Status200OK)
    {
        // The headers are set on the response at once, not when the result is executed, so a
        // caller can replace one after this method returns; MapPage does so with the content
        // policy.
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "same-origin";
        headers.CacheControl = "no-store";

        // The language link joins its parameter by what the path already holds: "faq" on an
        // English page gives "/faq?lang=jp", while a path with a query gets "&amp;lang=jp". Its
        // label is written in the language it leads to.
        var html = new StringBuilder()
            .Append("<!DOCTYPE html>\n<html lang=\"").Append(lang.Html).Append("\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Append(Encode(title)).Append(" - Ombrelix</title>\n<style>").Append(Style).Append("</style>\n</head>\n<body>\n<main>\n")
            .Append("<h1>").Append(Encode(title)).Append("</h1>\n")
            .Append(body)
            .Append("<nav>")
            .Append(Link("faq", lang, lang.Pick("FAQ", "よくある質問")))
            .Append(Link("policy", lang, lang.Pick("Terms of use", "利用規約")))
            .Append(Link("private", lang, lang.Pick("Privacy", "個人情報の取り扱い")))
            .Append("<a href=\"/").Append(path).Append(path.Contains('?') ? "&amp;lang=" : "?lang=").Append(lang.Other.Query).Append("\" hreflang=\"").Append(lang.Other.Html).Append("\">")
            .Append(lang.Pick("日本語", "English")).Append("</a>")
            .Append("</nav>\n</main>\n</body>\n</html>\n");
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, statusCode);
    }

    /// <summary>
    /// Carries the current language to the next page, as in "/faq?lang=en". The path must have no
    /// query of its own, because "?lang=" is added without a check.
    /// </summary>
    public static string Link(string path, PageLanguage lang, string text)
        => $"<a href=\"/{path}?lang={lang.Query}\">{Encode(text)}</a>";
}
