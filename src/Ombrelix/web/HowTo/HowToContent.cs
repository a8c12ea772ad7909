namespace Web.HowTo;

/// <summary>The texts of the how-to pages, in English and Japanese, in page order.</summary>
public static class HowToContent
{
    public enum Picture { Map, Slider, Points, RainColours, Alerts }

    public sealed record Page(Picture Picture, string TitleEN, string TitleJP, string BodyEN, string BodyJP);

    public static readonly IReadOnlyList<Page> Pages =
    [
        new(Picture.Map, "The rain map", "雨の地図",
            "The map shows the rain your radars measured a moment ago. Drag to move the map and use the wheel or + and − to zoom.",
            "地図には、レーダーが少し前に観測した雨が表示されます。ドラッグで地図を動かし、ホイールや ＋ − で拡大・縮小できます。"),
        new(Picture.Slider, "Past, now and the next minutes", "過去・現在・この先の雨",
            "The slider at the bottom steps through the latest observations and the short forecast. Press play to watch the rain move; the time shown tells you how fresh the data is.",
            "画面下のスライダーで、最新の観測と短時間の予測を切り替えられます。再生ボタンで雨の動きを確認できます。表示された時刻がデータの新しさの目安です。"),
        new(Picture.Points, "Your places", "登録地点",
            "Press and hold on the map to register a place. Open a place to see how much rain fell there, every 10 minutes and every hour.",
            "地図を長押しすると地点を登録できます。地点を開くと、10分ごと・1時間ごとの雨量を確認できます。"),
        new(Picture.RainColours, "What the colours mean", "色の意味",
            "Light blue is light rain and purple the heaviest. Yellow and stronger colours mean rain you will want to stay out of.",
            "水色は弱い雨、紫は最も強い雨です。黄色より強い色は、外出を控えたいほどの雨です。"),
        new(Picture.Alerts, "Rain alerts by e-mail", "メールで雨のお知らせ",
            "For each place you can ask for an e-mail when rain is coming or has added up. Choose the thresholds, the hours and up to 10 addresses.",
            "地点ごとに、雨が近づいたときや雨量が多くなったときにメールで知らせます。基準、通知する時間帯、最大10件の宛先を選べます。"),
    ];
}
