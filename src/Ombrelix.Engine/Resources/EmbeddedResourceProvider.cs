using System.Reflection;

namespace Ombrelix.Engine;

/// <summary>
/// The embedded resources of one assembly. A resource embedded with a logical name such as
/// "Resources/Config/Production.json" (or "Config\Production.json") is found as "Config/Production":
/// separators become '/', a leading "Resources/" and the extension are dropped. Resources with default
/// manifest names ("Assembly.Folder.File.ext") are found by their dotted tail ("Folder.File").
/// </summary>
public sealed class EmbeddedResourceProvider : IResourceProvider
{
    private const string RootFolder = "Resources/";

    private readonly Assembly _assembly;
    private readonly Dictionary<string, string> _byName = new(StringComparer.Ordinal);
    private readonly string[] _manifestNames;

    public EmbeddedResourceProvider(Assembly assembly)
    {
        _assembly = assembly;
        _manifestNames = assembly.GetManifestResourceNames();
        foreach (var manifest in _manifestNames)
            _byName.TryAdd(LogicalName(manifest), manifest);
    }

    public Assembly Assembly => _assembly;

    public IEnumerable<string> Names => _byName.Keys;

    public byte[]? TryLoad(string name)
    {
        var manifest = Find(name);
        if (manifest is null) return null;
        using var stream = _assembly.GetManifestResourceStream(manifest);
        if (stream is null) return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private string? Find(string name)
    {
        var key = name.Replace('\\', '/').Trim('/');
        if (_byName.TryGetValue(key, out var manifest)) return manifest;
        var dotted = "." + key.Replace('/', '.') + ".";
        foreach (var m in _manifestNames)
        {
            var lastDot = m.LastIndexOf('.');
            if (lastDot <= 0) continue;
            var withoutExtension = m[..(lastDot + 1)];
            if (withoutExtension.EndsWith(dotted, StringComparison.Ordinal)) return m;
        }
        return null;
    }

    internal static string LogicalName(string manifestName)
    {
        var name = manifestName.Replace('\\', '/');
        if (name.StartsWith(RootFolder, StringComparison.OrdinalIgnoreCase)) name = name[RootFolder.Length..];
        var slash = name.LastIndexOf('/');
        var dot = name.LastIndexOf('.');
        return dot > slash + 1 ? name[..dot] : name;
    }
}
