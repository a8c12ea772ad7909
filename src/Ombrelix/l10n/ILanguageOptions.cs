namespace L10n;

/// <summary>A drop-down whose options are written per language (the alert settings' pickers).</summary>
public interface ILanguageOptions
{
    void StartAddOptionsData(string? language);
}
