namespace Ombrelix.Engine;

/// <summary>A source of resources shipped with the app, by logical name ("Config/Production", no extension).</summary>
public interface IResourceProvider
{
    /// <summary>The resource's bytes, or null when this provider does not have it.</summary>
    byte[]? TryLoad(string name);
}
