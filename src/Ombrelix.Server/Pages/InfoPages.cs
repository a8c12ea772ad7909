/*
 * Serves three bilingual text pages, /faq, /policy and /private, from section arrays that hold the
 * English and Japanese wording side by side. MapInfoPages registers each route through Map, whose
 * handler picks the language from the request, encodes the chosen texts into headings and
 * paragraphs and passes the body to PageLayout.Render. The FAQ route also passes RainOrigins,
 * which runs on each request and adds a closing section built from the radar catalogue and the
 * rain source of each cluster.
 */
using System.Text;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Rain.Sources;
using static Ombrelix.Server.Pages.PageLayout;

namespace Ombrelix.Server.Pages;

/// <summary>The information pages the app opens: questions and answers, terms of use, personal information.</summary>
internal static class InfoPages
{
    /// <summary>
    /// Titles and texts are plain text: Map encodes them, so markup written into a section would
    /// appear literally on the page.
    /// </summary>
    private sealed record Section(string TitleEn, string TitleJa, string TextEn, string TextJa);

    private static readonly Section[] Faq =
    [
        new("What does Ombrelix show?", "Ombrelix では何が見られますか？",
            "The rain of the radars this server serves, refreshed every minute, with a short forecast. Where each radar's rain comes from (measured, replayed from a recorded event, or simulated) is listed below.",
            "このサーバーが配信するレーダーの雨の様子を1分ごとに更新し、短時間の予報とあわせて表示します。各レーダーの雨の出どころ（観測、過去の事例の再生、シミュレーション）は下の一覧のとおりです。"),
        new("How do I register a place?", "地点はどのように登録しますか？",
            "Press and hold a place on the map (click it on a computer), give it a name and confirm.",
            "地図上の場所を長押し（パソコンではクリック）し、名前を付けて確定します。"),
        new("How do rain alerts work?", "雨の通知はどのように届きますか？",
            "For each registered place you can add up to 10 e-mail addresses and choose the rain levels and hours at which mail is sent.",
            "登録地点ごとに最大10件のメールアドレスを登録し、通知する雨の強さと時間帯を選べます。"),
        new("I forgot my password.", "パスワードを忘れました。",
            "Please contact the operator of this service; passwords are stored only as hashes and cannot be shown.",
            "このサービスの運営者にお問い合わせください。パスワードはハッシュとしてのみ保存されており、表示することはできません。"),
    ];

    private static readonly Section[] Terms =
    [
        new("Use of the service", "サービスの利用",
            "Ombrelix is offered for information only. Radar observations and forecasts can be incomplete or late; do not rely on them alone for safety decisions.",
            "Ombrelix は情報提供を目的としています。レーダー観測や予報は欠けたり遅れたりすることがあります。安全に関わる判断をこの情報だけに頼らないでください。"),
        new("Your account", "アカウント",
            "Keep your password to yourself. You are responsible for what is done with your account.",
            "パスワードは他人に知らせないでください。アカウントでの操作についてはご自身が責任を負います。"),
        new("Changes", "変更",
            "These terms may change; the current version is always on this page.",
            "この規約は変更されることがあります。最新の内容は常にこのページに掲載します。"),
    ];

    private static readonly Section[] Privacy =
    [
        new("What we keep", "保存する情報",
            "Your user name, a hash of your password, the places you register with their names and addresses, your radar names, and the e-mail addresses and alert settings you enter.",
            "ユーザー名、パスワードのハッシュ、登録した地点とその名前・住所、レーダーの名前、入力されたメールアドレスと通知設定を保存します。"),
        new("What we use it for", "利用目的",
            "Only to run the service: to show your places and to send the rain alerts you asked for. Nothing is sold or passed on.",
            "サービスの提供、すなわち地点の表示とご依頼の雨の通知の送信にのみ利用します。販売や第三者への提供は行いません。"),
        new("Deleting your data", "データの削除",
            "Deleting a place deletes its alert addresses too. To close your account, contact the operator.",
            "地点を削除すると、その通知先アドレスも削除されます。アカウントの削除は運営者にお問い合わせください。"),
    ];

    /// <summary>
    /// The three paths must stay equal to the ones PageLayout.Render writes into the navigation
    /// links, or those links lead nowhere. The builder is returned so that registrations can be
    /// chained.
    /// </summary>
    public static IEndpointRouteBuilder MapInfoPages(this IEndpointRouteBuilder endpoints)
    {
        Map(endpoints, "faq", "Frequently asked questions", "よくある質問", Faq, RainOrigins);
        Map(endpoints, "policy", "Terms of use", "利用規約", Terms);
        Map(endpoints, "private", "Personal information", "個人情報の取り扱い", Privacy);
        return endpoints;
    }

    /// <summary>
    /// The sections are fixed when the route is registered, while the optional callback is invoked
    /// on each request, so its text follows the current state. Its sections come after the fixed
    /// ones; without a callback an empty list is joined on.
    /// </summary>
    private static void Map(IEndpointRouteBuilder endpoints, string path, string titleEn, string titleJa, Section[] sections,
        Func<HttpContext, IEnumerable<Section>>? more = null)
        => endpoints.MapGet("/" + path, (HttpContext context) =>
        {
            var lang = PageLanguage.Of(context.Request);
            var body = new StringBuilder();
            foreach (var s in sections.Concat(more?.Invoke(context) ?? []))
                body.Append("<h2>").Append(Encode(lang.Pick(s.TitleEn, s.TitleJa))).Append("</h2>\n<p>")
                    .Append(Encode(lang.Pick(s.TextEn, s.TextJa))).Append("</p>\n");
            // The path goes in without a leading slash because Render adds it when building the
            // link to the other language.
            return Render(context, lang, path, lang.Pick(titleEn, titleJa), body.ToString());
        });

    /// <summary>Where the rain of each radar comes from, as the region reply says it: "Simulated rain", "Replay: 2010-08-26 (KNMI)", measured.</summary>
    private static IEnumerable<Section> RainOrigins(HttpContext context)
    {
        // The services come from the request because the handler in Map is shared by all three
        // routes and takes only the context. As this is an iterator, nothing here runs until the
        // loop in Map enumerates it.
        var catalogue = context.RequestServices.GetRequiredService<IRadarCatalogue>();
        var grids = context.RequestServices.GetRequiredService<RainGridService>();
        // ToList matters because the lines are read twice below, once per language; a lazy query
        // would ask for each cluster's source and label again.
        var lines = catalogue.ClusterIds.Select(cluster =>
        {
            var source = grids.SourceOf(cluster);
            var names = string.Join(", ", catalogue.InCluster(cluster).Select(r => r.RadarName));
            var label = source.Describe(cluster);
            // One sentence per cluster: radars A and B with the label "Simulated rain" give "A, B:
            // Simulated rain." A null label stands for live data and becomes "measured by the
            // radar".
            return (En: $"{names}: {label ?? "measured by the radar"}.",
                    Ja: $"{names}：{JapaneseLabel(source.Kind, label)}。");
        }).ToList();
        yield return new Section("Where does the rain come from?", "雨のデータはどこから来ていますか？",
            string.Join(" ", lines.Select(l => l.En)), string.Join(" ", lines.Select(l => l.Ja)));
    }

    /// <summary>
    /// Translates by kind, and only a replay keeps part of the English label. "Replay: 2010-08-26
    /// (KNMI)" loses "Replay" and then the colon, so " 2010-08-26 (KNMI)", with its leading space,
    /// follows the Japanese phrase. A null label, or one that starts differently, leaves the phrase
    /// alone.
    /// </summary>
    private static string JapaneseLabel(RainSourceKind kind, string? label) => kind switch
    {
        RainSourceKind.Synthetic => "シミュレーションによる雨",
        RainSourceKind.Replay => "過去の事例の再生" + (label is not null && label.StartsWith("Replay", StringComparison.Ordinal) ? label["Replay".Length..].TrimStart(':') : ""),
        _ => "レーダーによる観測",
    };
}
