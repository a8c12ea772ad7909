/*
 * Pins down how text is looked up by key and language in the localization table, and what the
 * shipped table must contain. The shipped resource is parsed once into a static field that the
 * content tests share. The lookup tests build small tables with a helper, so they pass through the
 * same parser as real data. A failed lookup is expected to give the "No data" text, not an
 * exception or null.
 */
using System.Text.Json;
using Core;
using L10n;

namespace Ombrelix.Client.Tests.L10n;

public class LocalizationTableTests
{
    private static readonly LocalizationManager Shipped = LocalizationManager.Parse(TextResources.Load(LocalizationData.ResourceName));

    /// <summary>
    /// Groups the entries by scene and then by key. GroupBy keeps the order of first appearance, so
    /// the order of the tuples becomes the table order that the last-match test depends on.
    /// </summary>
    private static string Table(params (string Scene, string Key, string Language, string Text)[] entries)
        => JsonSerializer.Serialize(new
        {
            currentLanguage = "Japanese",
            sceneEntities = entries.GroupBy(e => e.Scene).Select(g => new
            {
                sceneName = g.Key,
                open = false,
                keyEntities = g.GroupBy(e => e.Key).Select(k => new
                {
                    keyName = k.Key,
                    keyValueLanguages = k.Select(e => new { Text = e.Text, languageName = e.Language, _object = (object?)null }),
                }),
            }),
        });

    [Theory]
    [InlineData("ToastRename")]
    [InlineData("CompleteContent")]
    [InlineData("FailRegister")]
    [InlineData("DetailDeleteComplete")]
    public void Toast_keys_have_both_languages(string key)
    {
        var english = Shipped.GetStringValueWhere(key, "English");
        var japanese = Shipped.GetStringValueWhere(key, "Japanese");

        Assert.NotEqual(LocalizationManager.NoData, english);
        Assert.NotEqual(LocalizationManager.NoData, japanese);
        // A key whose text is the same in both languages would fail here, so list just keys with
        // differing texts above.
        Assert.NotEqual(english, japanese);
    }

    [Fact]
    public void Every_shipped_key_is_unique_and_has_a_non_empty_text_in_both_languages()
    {
        var keys = Shipped.sceneEntities.SelectMany(s => s.keyEntities).ToList();

        Assert.True(keys.Count > 50);
        // Lookup takes no scene, so a key repeated in another scene would hide the earlier text.
        // Uniqueness is therefore checked across all scenes together.
        Assert.Equal(keys.Count, keys.Select(k => k.keyName).Distinct().Count());
        foreach (var key in keys)
        {
            // Sorting lets the table hold the languages in either order, while a missing, extra or
            // doubled language still fails.
            Assert.Equal(new[] { "English", "Japanese" }, key.keyValueLanguages.Select(v => v.languageName).Order());
            Assert.All(key.keyValueLanguages, v => Assert.False(string.IsNullOrWhiteSpace(v.Text), key.keyName));
        }
    }

    [Fact]
    public void Last_match_in_table_order_wins_and_lookup_is_exact()
    {
        var table = LocalizationManager.Parse(Table(
            ("Menu", "Title", "English", "First"),
            ("Menu", "Title", "Japanese", "最初"),
            ("Detail", "Title", "English", "Second")));

        // The later scene wins for English, but it has no Japanese entry, so the next lookup still
        // finds the one under Menu.
        Assert.Equal("Second", table.GetStringValueWhere("Title", "English"));
        Assert.Equal("最初", table.GetStringValueWhere("Title", "Japanese"));
        Assert.Equal("No data", table.GetStringValueWhere("title", "English"));
        Assert.Equal("No data", table.GetStringValueWhere("Title", "english"));
        Assert.Equal("No data", table.GetStringValueWhere("Title", null));
        Assert.Equal("No data", table.GetStringValueWhere(null, "English"));
    }

    /// <summary>
    /// The cases are empty text, JSON cut off midway, an array as root, and null entries beside a
    /// key "K" that has no language list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"sceneEntities\": [ { \"keyEntities\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"sceneEntities\": [ null, { \"keyEntities\": [ null, { \"keyName\": \"K\" } ] } ] }")]
    public void Malformed_table_finds_nothing(string json)
    {
        Assert.Equal("No data", LocalizationManager.Parse(json).GetStringValueWhere("K", "English"));
    }
}
