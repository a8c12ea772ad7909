namespace Ombrelix.Server.Pages;

/// <summary>The language of a page from its "lang" query value: "jp" is Japanese, anything else English.</summary>
public readonly record struct PageLanguage(bool Japanese)
{
    public static PageLanguage Of(HttpRequest request) => new(request.Query["lang"] == "jp");

    /// <summary>The value of the "lang" query member.</summary>
    public string Query => Japanese ? "jp" : "en";

    /// <summary>The value of the html lang attribute.</summary>
    public string Html => Japanese ? "ja" : "en";

    public PageLanguage Other => new(!Japanese);

    public string Pick(string english, string japanese) => Japanese ? japanese : english;
}
