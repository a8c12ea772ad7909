namespace Web.Overlay;

/// <summary>One piece of a page as the overlay shows it, in document order.</summary>
public abstract record PageBlock;

public sealed record HeadingBlock(int Level, string Text) : PageBlock;

/// <summary>A run of text; a run with an address is a link.</summary>
public sealed record InlineRun(string Text, Uri? Href);

public sealed record ParagraphBlock(IReadOnlyList<InlineRun> Runs, bool IsListItem = false) : PageBlock
{
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>An editable form field. Its current value lives in <see cref="PageForm.Values"/>.</summary>
public sealed record FieldBlock(PageForm Form, string Name, string Label, string Type, bool Required, string? Placeholder, int? MaxLength, string? AutoComplete) : PageBlock
{
    public bool IsPassword => Type == "password";
}

public sealed record ButtonBlock(PageForm Form, string Text, string? Name, string? Value) : PageBlock;

/// <summary>A message the page marks as an alert or error (role="alert" or class "error").</summary>
public sealed record AlertBlock(string Text) : PageBlock;
