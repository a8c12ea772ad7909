namespace Core.Config;

public sealed class SurveyMonkeyPathConfig
{
    /// <summary>Base address of the survey service, ending in "/".</summary>
    public string Domain { get; set; } = "";
    public string PathJP { get; set; } = "HBSL358";
    public string PathEN { get; set; } = "HHJKWMC";

    /// <summary>The survey page for a language name ("English" or anything else).</summary>
    public string GetSurveyUrl(string? language) => Domain + (language == Const.ENGLISH ? PathEN : PathJP);
}
