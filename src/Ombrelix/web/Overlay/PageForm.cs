namespace Web.Overlay;

/// <summary>A form of the page: where it goes, how, its hidden fields and the values the user typed.</summary>
public sealed class PageForm
{
    public PageForm(Uri action, string method)
    {
        Action = action;
        Method = method;
    }

    public Uri Action { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    public List<KeyValuePair<string, string>> HiddenFields { get; } = new();

    /// <summary>Visible fields by name, in document order, with their current values.</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    internal List<string> FieldOrder { get; } = new();

    public void Set(string name, string value)
    {
        if (!Values.ContainsKey(name)) throw new KeyNotFoundException($"The form has no field '{name}'.");
        Values[name] = value;
    }

    /// <summary>The name/value pairs a browser would send, hidden fields first, then fields, then the pressed button.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Encode(ButtonBlock? pressed)
    {
        var list = new List<KeyValuePair<string, string>>(HiddenFields);
        foreach (var name in FieldOrder) list.Add(new(name, Values[name]));
        if (pressed?.Name is { Length: > 0 } n) list.Add(new(n, pressed.Value ?? ""));
        return list;
    }
}
