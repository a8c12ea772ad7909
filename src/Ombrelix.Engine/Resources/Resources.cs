using System.Reflection;
using System.Text;

namespace Ombrelix.Engine;

/// <summary>
/// Resources shipped with the app, loaded by logical name ("Config/Production"). Providers are asked in the
/// order they were added; the first that has the name wins. Missing names give null.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static IResourceProvider[] _providers = [];

    public static void AddProvider(IResourceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        lock (Gate) _providers = [.. _providers, provider];
    }

    /// <summary>Adds the embedded resources of an assembly (once, however often it is called).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (_providers.Any(p => p is EmbeddedResourceProvider e && e.Assembly == assembly)) return;
            _providers = [.. _providers, new EmbeddedResourceProvider(assembly)];
        }
    }

    public static void RemoveProvider(IResourceProvider provider) { lock (Gate) _providers = [.. _providers.Where(p => p != provider)]; }

    public static void ClearProviders() { lock (Gate) _providers = []; }

    public static byte[]? LoadBytes(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var provider in _providers)
        {
            try
            {
                if (provider.TryLoad(name) is { } bytes) return bytes;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Resource '{name}' could not be read: {ex.Message}");
            }
        }
        return null;
    }

    /// <summary>The resource as text (UTF-8, or the encoding its byte-order mark names).</summary>
    public static string? LoadText(string name) => LoadBytes(name) is { } bytes ? DecodeText(bytes) : null;

    internal static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
