/*
 * Feeds markup strings to PageParser.Parse and checks the page it returns: which label a field
 * gets, how markup that cannot be parsed is reported, and that extreme nesting is survived.
 */
using Web.Overlay;

namespace Ombrelix.Client.Tests.Web;

public sealed class PageParserTests
{
    private static readonly Uri Address = new("http://127.0.0.1:5080/account/login");

    /// <summary>
    /// These ids hold characters with a meaning in CSS selectors, or ones an unescaped selector may
    /// not start with, so the label must be found by comparing plain text. The "other" label comes
    /// first to catch a parser that just takes the first one.
    /// </summary>
    [Theory]
    [InlineData("\n")]
    [InlineData("a\"]b")]
    [InlineData("\\")]
    [InlineData("1st")]
    [InlineData("x,y")]
    [InlineData("名前")]
    public void A_field_with_any_id_gets_the_label_whose_for_names_it(string id)
    {
        var html = $"<form><label for=\"other\">Wrong</label><label for=\"{Encode(id)}\">Name</label><input id=\"{Encode(id)}\" name=\"n\"></form>";
        var page = PageParser.Parse(html, Address, 200);
        Assert.Equal("Name", Assert.Single(page.Fields).Label);
    }

    [Fact]
    public void A_field_whose_id_only_differs_in_case_from_a_label_keeps_no_label()
    {
        // "User" and "user" do not match, so the field falls back to its placeholder.
        var page = PageParser.Parse("<form><label for=\"User\">Name</label><input id=\"user\" name=\"n\" placeholder=\"hint\"></form>", Address, 200);
        Assert.Equal("hint", Assert.Single(page.Fields).Label);
    }

    [Theory]
    [InlineData("<p><select><xmp></xmp><select>0")] // found by fuzzing: the HTML parser fails inside itself
    public void Markup_the_HTML_parser_fails_on_is_a_page_format_error(string html)
    {
        var error = Assert.Throws<PageFormatException>(() => PageParser.Parse(html, Address, 200));
        Assert.Contains("cannot be read", error.Message);
    }

    [Fact]
    public void The_smallest_odd_id_parses()
        => Assert.Empty(PageParser.Parse("<form><input id=\"\n\">", Address, 200).Fields); // a field without a name is not sent

    [Theory]
    [InlineData("div")]
    [InlineData("span")]
    [InlineData("b")]
    [InlineData("label")]
    [InlineData("p")]
    [InlineData("li")]
    [InlineData("h2")]
    [InlineData("form")]
    public void A_page_nested_far_too_deep_parses(string tag)
    {
        // A walk that recurses once per level could exhaust the stack at 100,000 levels, and in
        // .NET that ends the whole test process instead of failing one test.
        var deep = string.Concat(Enumerable.Repeat($"<{tag}>", 100_000)) + "<input name=\"n\">deep" + string.Concat(Enumerable.Repeat($"</{tag}>", 100_000));
        var page = PageParser.Parse("<h1>Top</h1>" + deep, Address, 200);
        Assert.Equal(new HeadingBlock(1, "Top"), page.Blocks[0]);
    }

    /// <summary>
    /// Keeps a quote in an id from ending the attribute early; the parser decodes it back.
    /// </summary>
    private static string Encode(string s) => System.Net.WebUtility.HtmlEncode(s);
}
