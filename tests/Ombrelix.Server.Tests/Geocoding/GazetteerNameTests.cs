/*
 * Checks the bundled gazetteer for slips in its English names by comparing them with the Japanese
 * ones, with no outside source. Most checks cut the last character, which gives the kind of
 * municipality, off the Japanese name and work on the stem that remains. Spellings are compared
 * only after Fold has reduced both sides to plain letters, and Romaji supplies the reading of
 * stems in hiragana. TwoReadings and Homophones list the accepted exceptions, so a change to the
 * data may need a matching entry there.
 */
using System.Globalization;
using System.Text;
using Ombrelix.Server.Geocoding;

namespace Ombrelix.Server.Tests.Geocoding;

/// <summary>
/// Every municipality's English name held against its Japanese one: what can be read off the writing (the kind of
/// municipality, names in kana, one written name read one way) and the names two places must not share.
/// </summary>
public sealed class GazetteerNameTests
{
    private static readonly IReadOnlyList<Municipality> All = Gazetteer.LoadBundled().Municipalities;

    // Written alike, read differently: each reading names real municipalities.
    private static readonly Dictionary<string, string[]> TwoReadings = new()
    {
        ["有田"] = ["arita", "arida"], ["神戸"] = ["kobe", "godo"], ["小平"] = ["kodaira", "obira"],
        ["松前"] = ["matsumae", "masaki"], ["三郷"] = ["misato", "sango"], ["滑川"] = ["namerikawa", "namegawa"],
        ["大和"] = ["yamato", "taiwa"], ["大田"] = ["ota", "oda"], ["大津"] = ["otsu", "ozu"],
        ["南牧"] = ["minamimaki", "nanmoku"],
    };

    // Two municipalities of one prefecture whose names sound alike.
    private static readonly HashSet<string> Homophones =
        ["北海道 shibetsu", "北海道 esashi", "埼玉県 misato", "東京都 toshima", "長野県 kiso"];

    [Fact]
    public void Every_name_is_written_in_its_own_script_with_the_kind_of_municipality_its_Japanese_name_gives()
    {
        // Faults are collected rather than asserted one by one, so a single run reports every
        // wrong name.
        var wrong = new List<string>();
        foreach (var m in All)
        {
            // The macron vowels are matched as single characters, so a vowel followed by a
            // separate combining macron is reported.
            if (m.NameEn.Length == 0 || !m.NameEn.All(c => c is ' ' or '-' or '\'' || char.IsAsciiLetter(c) || "āēīōūĀĒĪŌŪ".Contains(c)))
                wrong.Add($"{m.NameJa}: English name '{m.NameEn}' is not in Latin letters");
            var kind = m.NameJa[^1];
            if (!"市町村区".Contains(kind)) wrong.Add($"{m.NameJa}: not a city, town, village or ward");
            // The part after the last hyphen, in lower case: a name ending in -Ku gives ku, and a
            // name without a hyphen gives null.
            var suffix = m.NameEn.Contains('-') ? m.NameEn[(m.NameEn.LastIndexOf('-') + 1)..].ToLowerInvariant() : null;
            string[] allowed = kind switch
            {
                '市' => ["shi"],
                '町' => ["machi", "cho", "chō"],
                '村' => ["mura", "son"],
                _ => ["ku"],
            };
            // The or patterns bind before the &&, so only a known suffix of the wrong kind is
            // reported: shi on a 町 is, while no suffix or an unknown ending passes.
            if (suffix is "shi" or "machi" or "cho" or "chō" or "mura" or "son" or "ku" && !allowed.Contains(suffix))
                wrong.Add($"{m.NameJa}: '{m.NameEn}' names another kind of municipality");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_name_written_in_kana_reads_as_its_English_name()
    {
        // Only stems wholly in hiragana qualify; one kanji or katakana sign leaves the name out.
        // The count below keeps the test from passing on an empty selection.
        var kana = All.Where(m => m.NameJa[..^1].All(c => c is >= 'ぁ' and <= 'ゖ')).ToList();
        Assert.True(kana.Count > 30, "the kana names");
        Assert.Empty(kana.Where(m => Fold(Romaji(m.NameJa[..^1])) != Fold(PlaceNames.PlainEnglish(m.NameEn)))
            .Select(m => $"{m.NameJa} {m.NameEn} (reads {Romaji(m.NameJa[..^1])})"));
    }

    [Fact]
    public void One_written_name_has_one_reading_unless_it_is_known_to_have_two()
    {
        // Groups by stem, so a 市 and a 町 written alike are compared. The readings found must equal
        // the listed ones exactly, both folded and sorted: 神戸 passes with godo and kobe, but a
        // third reading would be reported.
        var wrong = All.GroupBy(m => m.NameJa[..^1])
            .Select(g => (stem: g.Key, readings: g.Select(m => Fold(PlaceNames.PlainEnglish(m.NameEn))).Distinct().Order().ToArray()))
            .Where(g => g.readings.Length > 1
                        && !(TwoReadings.TryGetValue(g.stem, out var known) && g.readings.SequenceEqual(known.Select(Fold).Order())))
            .Select(g => $"{g.stem}: {string.Join(", ", g.readings)}");
        Assert.Empty(wrong);
    }

    [Fact]
    public void Two_municipalities_of_a_prefecture_do_not_share_an_English_name()
    {
        // 門真 once carried the name of its neighbour 交野.
        var shared = All.GroupBy(m => $"{m.PrefectureJa} {Fold(PlaceNames.PlainEnglish(m.NameEn))}")
            .Where(g => g.Select(m => m.NameJa[..^1]).Distinct().Count() > 1 && !Homophones.Contains(g.Key))
            .Select(g => string.Join(" / ", g.Select(m => $"{m.NameJa} {m.NameEn}")));
        Assert.Empty(shared);
        // Catches a municipality entered twice, which the check above cannot see because two equal
        // records have only one distinct stem.
        Assert.Empty(All.GroupBy(m => (m.PrefectureJa, m.NameJa)).Where(g => g.Count() > 1).Select(g => g.Key.NameJa));
    }

    /// <summary>Lower case without macrons, hyphens or spaces, long vowels and m before b/p as plain letters.</summary>
    private static string Fold(string name)
    {
        var plain = new StringBuilder();
        // FormD splits ō into o and a combining macron, and the ASCII test then drops the macron
        // along with hyphens and spaces.
        foreach (var c in name.Normalize(NormalizationForm.FormD))
            if (char.IsAsciiLetter(c)) plain.Append(char.ToLowerInvariant(c));
        // The result is only a key for comparison, not a spelling. The replacements run in order
        // on both sides: kouhoku and kohoku both end as kooku, and namba and nanba both as nanba.
        return plain.ToString().Replace("oo", "o").Replace("ou", "o").Replace("oh", "o").Replace("uu", "u")
            .Replace("mb", "nb").Replace("mp", "np").Replace("mm", "nm");
    }

    /// <summary>
    /// Fifteen rows of five, in the same order as the signs in Kana; a dash holds the place of a
    /// missing syllable.
    /// </summary>
    private static readonly string[] Rows =
    [
        "a i u e o", "ka ki ku ke ko", "sa shi su se so", "ta chi tsu te to", "na ni nu ne no", "ha hi fu he ho",
        "ma mi mu me mo", "ya - yu - yo", "ra ri ru re ro", "wa - - - wo",
        "ga gi gu ge go", "za ji zu ze zo", "da ji zu de do", "ba bi bu be bo", "pa pi pu pe po",
    ];

    /// <summary>
    /// Position links this string to Rows, so both must keep 75 places and the underscores must
    /// stand where Rows has dashes: わ is at index 45, the first syllable of the tenth row, wa.
    /// </summary>
    private const string Kana = "あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほまみむめもや_ゆ_よらりるれろわ___をがぎぐげござじずぜぞだぢづでどばびぶべぼぱぴぷぺぽ";

    /// <summary>Hepburn for the hiragana of place names: small tsu doubles the next consonant; other signs stay as they are.</summary>
    private static string Romaji(string kana)
    {
        var syllables = Rows.SelectMany(r => r.Split(' ')).ToArray();
        var text = new StringBuilder();
        var doubleNext = false;
        foreach (var c in kana)
        {
            string s;
            if (c == 'ん') s = "n";
            else if (c == 'っ') { doubleNext = true; continue; }
            else
            {
                var i = Kana.IndexOf(c);
                s = i >= 0 ? syllables[i] : c.ToString(CultureInfo.InvariantCulture);
            }
            // Doubles the first letter of the syllable after a small tsu, with t before ch: さっぽろ
            // gives sapporo and っち gives tchi. A small tsu at the very end adds nothing.
            if (doubleNext) { text.Append(s[0] == 'c' ? 't' : s[0]); doubleNext = false; }
            text.Append(s);
        }
        return text.ToString();
    }
}
