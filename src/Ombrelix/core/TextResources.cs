using System.Reflection;

namespace Core;

/// <summary>
/// Text resources embedded in the client assembly, by logical name with or without the file extension
/// ("Config/Production" finds "Config/Production.json").
/// </summary>
public static class TextResources
{
    private static readonly Assembly Owner = typeof(TextResources).Assembly;

    /// <summary>The resource's text, or null when no resource has that name.</summary>
    public static string? Load(string name)
    {
        var logical = Owner.GetManifestResourceNames()
            .Where(n => n == name || (n.StartsWith(name + ".", StringComparison.Ordinal) && n.IndexOf('/', name.Length) < 0))
            .OrderBy(n => n.Length)
            .FirstOrDefault();
        if (logical is null) return null;
        using var stream = Owner.GetManifestResourceStream(logical)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
