using Ombrelix.Engine;

namespace Core;

/// <summary>Text resources shipped in the client assembly, by logical name ("Config/Production").</summary>
public static class TextResources
{
    /// <summary>The resource's text, or null when no resource has that name.</summary>
    public static string? Load(string name)
    {
        Resources.AddAssembly(typeof(TextResources).Assembly);
        return Resources.LoadText(name);
    }
}
