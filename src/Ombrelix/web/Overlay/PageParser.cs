/*
 * Turns HTML text into a WebPage: one flat list of blocks in document order, plus the forms met on
 * the way. Parse wraps Read, which lets AngleSharp build the DOM and sends the body through Walk;
 * Walk picks a case for each child element and either adds a block or goes deeper. Text passes
 * through Inline and the two Normalise methods, controls through AddInput or AddField. The lists
 * and the form map are made in Read and handed down through the calls, so nothing is kept between
 * pages.
 */
using AngleSharp.Dom;
using AngleSharp.Html.Dom;
using AngleSharp.Html.Parser;

namespace Web.Overlay;

/// <summary>
/// Reduces an HTML document to headings, paragraphs with links, alerts, form fields and buttons.
/// Scripts and styles are ignored; nothing on the page is executed.
/// </summary>
public static class PageParser
{
    /// <summary>
    /// Left out both as blocks by Walk and as text by Inline, so a script inside a paragraph does
    /// not show up in its runs.
    /// </summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.OrdinalIgnoreCase) { "script", "style", "template", "noscript", "head", "svg" };
    /// <summary>
    /// Each of these becomes one ParagraphBlock with its content flattened into runs; a list nested
    /// in an li therefore ends up in the runs of the outer item.
    /// </summary>
    private static readonly HashSet<string> TextBlocks = new(StringComparer.OrdinalIgnoreCase) { "p", "li", "dt", "dd", "td", "th", "figcaption", "blockquote", "address", "small" };
    private static readonly HashSet<string> HiddenInputTypes = new(StringComparer.OrdinalIgnoreCase) { "hidden" };
    /// <summary>
    /// Input types that become a ButtonBlock; whatever is neither here nor hidden becomes a field.
    /// </summary>
    private static readonly HashSet<string> ButtonInputTypes = new(StringComparer.OrdinalIgnoreCase) { "submit", "button", "image", "reset" };

    /// <exception cref="PageFormatException">The markup cannot be read.</exception>
    public static WebPage Parse(string html, Uri address, int status)
    {
        // A failure leaves as PageFormatException with its cause inside, which
        // WebViewSession.FetchAsync reports as Unreadable. An OutOfMemoryException passes through
        // unchanged.
        try
        {
            return Read(html, address, status);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The HTML parser itself fails on some malformed markup (a NullReferenceException deep inside it);
            // to the app that is a page that cannot be read, like any other.
            throw new PageFormatException("The page's markup cannot be read: " + ex.Message, ex);
        }
    }

    private static WebPage Read(string html, Uri address, int status)
    {
        var document = new HtmlParser().ParseDocument(html);
        var blocks = new List<PageBlock>();
        var forms = new List<PageForm>();
        var formMap = new Dictionary<IHtmlFormElement, PageForm>();
        // Without a body the page still comes back, with its title and no blocks. The walk starts
        // outside any form, hence the null.
        if (document.Body is { } body) Walk(body, address, blocks, forms, formMap, null);
        var title = document.Title?.Trim() ?? "";
        return new WebPage(address, status, title, blocks, forms);
    }

    /// <summary>Deeper than any real page; what a page nests below it is left out rather than walked.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// Adds blocks in document order. The order of the tests matters, since the first one that
    /// matches decides what becomes of the element. currentForm is the nearest form walked into,
    /// used for controls that name no form of their own.
    /// </summary>
    private static void Walk(IElement element, Uri baseUri, List<PageBlock> blocks, List<PageForm> forms, Dictionary<IHtmlFormElement, PageForm> formMap, PageForm? currentForm, int depth = 0)
    {
        // Recursion needs this bound: a stack overflow ends the process and cannot be caught by
        // Parse.
        if (depth > MaxDepth) return;
        foreach (var child in element.Children)
        {
            var tag = child.LocalName;
            if (Skipped.Contains(tag) || child.HasAttribute("hidden")) continue;

            // Tested before the alert check, so a form with the class "error" is still walked for
            // its fields instead of being flattened to text.
            if (child is IHtmlFormElement formElement)
            {
                var form = FormFor(formElement, baseUri, forms, formMap);
                Walk(child, baseUri, blocks, forms, formMap, form, depth + 1);
                continue;
            }

            // The digit gives the level, so "h2" yields '2' - '0' = 2; the digit test also keeps
            // "hr" out.
            if (tag.Length == 2 && tag[0] == 'h' && char.IsAsciiDigit(tag[1]))
            {
                var text = Normalise(child.TextContent);
                if (text.Length > 0) blocks.Add(new HeadingBlock(tag[1] - '0', text));
                continue;
            }

            if (IsAlert(child))
            {
                var text = Normalise(child.TextContent);
                if (text.Length > 0) blocks.Add(new AlertBlock(text));
                continue;
            }

            // The continue statements here move on to the next child. A textarea, select or button
            // for which FormOf finds no form matches no case and goes on to the general tests
            // below, so it gets no field or button block.
            switch (child)
            {
                case IHtmlInputElement input:
                    AddInput(input, baseUri, blocks, forms, formMap, currentForm);
                    continue;
                case IHtmlTextAreaElement area when FormOf(area.Form, baseUri, forms, formMap, currentForm) is { } areaForm:
                    AddField(areaForm, blocks, area.Name ?? "", LabelOf(area), "textarea", area.Value, area.IsRequired, area.Placeholder, area.MaxLength > 0 ? area.MaxLength : null, area.GetAttribute("autocomplete"));
                    continue;
                case IHtmlSelectElement select when FormOf(select.Form, baseUri, forms, formMap, currentForm) is { } selectForm:
                    AddField(selectForm, blocks, select.Name ?? "", LabelOf(select), "select", select.Value ?? "", select.IsRequired, null, null, select.GetAttribute("autocomplete"));
                    continue;
                case IHtmlButtonElement button when FormOf(button.Form, baseUri, forms, formMap, currentForm) is { } buttonForm:
                    blocks.Add(new ButtonBlock(buttonForm, Normalise(button.TextContent), NullIfEmpty(button.Name), button.Value));
                    continue;
                case IHtmlLabelElement:
                    // Labels are shown with their fields; keep a label that wraps its field by walking into it.
                    if (child.QuerySelector("input,select,textarea") is not null) Walk(child, baseUri, blocks, forms, formMap, currentForm, depth + 1);
                    continue;
            }

            // Must come after the controls and labels, which would otherwise be taken for plain
            // text containers or walked as such.
            if (TextBlocks.Contains(tag) || (IsLeafTextContainer(child)))
            {
                var runs = Inline(child, baseUri);
                if (runs.Count > 0) blocks.Add(new ParagraphBlock(runs, tag == "li"));
                // Fields inside a paragraph (rare) still count.
                if (child.QuerySelector("input,select,textarea,button") is not null) Walk(child, baseUri, blocks, forms, formMap, currentForm, depth + 1);
                continue;
            }

            if (child is IHtmlAnchorElement)
            {
                var runs = Inline(child, baseUri);
                if (runs.Count > 0) blocks.Add(new ParagraphBlock(runs));
                continue;
            }

            // Any other element gives no block of its own; its child elements join the same flat
            // list under the same form.
            Walk(child, baseUri, blocks, forms, formMap, currentForm, depth + 1);
        }
    }

    /// <summary>
    /// Classes are compared as whole names: class="alert box" matches, class="alert-box" does not.
    /// </summary>
    private static bool IsAlert(IElement e)
        => string.Equals(e.GetAttribute("role"), "alert", StringComparison.OrdinalIgnoreCase)
           || e.ClassList.Contains("error") || e.ClassList.Contains("alert");

    /// <summary>A div or span that holds only text and inline elements.</summary>
    private static bool IsLeafTextContainer(IElement e)
    {
        // Only direct children are checked. A div holding a p or an input fails here and is walked
        // instead, so its parts become separate blocks; one without visible text fails too and
        // leaves no empty paragraph.
        if (e.LocalName is not ("div" or "span" or "section" or "article" or "main" or "footer" or "header" or "nav")) return false;
        foreach (var c in e.Children)
            if (c.LocalName is not ("a" or "b" or "strong" or "em" or "i" or "span" or "br" or "code" or "small" or "abbr" or "time")) return false;
        return Normalise(e.TextContent).Length > 0;
    }

    /// <summary>
    /// Flattens the content into runs: an anchor inside becomes one run with its address, a br a
    /// line break, other elements are read recursively. For " See &lt;a&gt;terms&lt;/a&gt; now "
    /// the result is "See ", "terms", " now".
    /// </summary>
    private static List<InlineRun> Inline(IElement element, Uri baseUri, int depth = 0)
    {
        var runs = new List<InlineRun>();
        if (depth > MaxDepth) return runs;
        foreach (var node in element.ChildNodes)
        {
            if (node is IElement el && Skipped.Contains(el.LocalName)) continue;
            if (node is IHtmlAnchorElement a)
            {
                var text = Normalise(a.TextContent);
                // An href that is missing or cannot be resolved gives null, and the anchor's text
                // is then kept as plain text.
                var href = Resolve(baseUri, a.GetAttribute("href"));
                if (text.Length > 0) runs.Add(new InlineRun(text, href));
            }
            else if (node is IElement { LocalName: "br" })
            {
                runs.Add(new InlineRun("\n", null));
            }
            else if (node is IElement inner)
            {
                runs.AddRange(Inline(inner, baseUri, depth + 1));
            }
            else if (node.NodeType == NodeType.Text)
            {
                var text = NormaliseKeepEdges(node.TextContent);
                if (text.Length > 0) runs.Add(new InlineRun(text, null));
            }
        }
        // Trim the outer white space of the whole paragraph.
        if (runs.Count > 0)
        {
            // A br at either end is white space as well, so trimming empties its run and RemoveAll
            // drops it. With a single run both lines work on the same entry.
            runs[0] = runs[0] with { Text = runs[0].Text.TrimStart() };
            runs[^1] = runs[^1] with { Text = runs[^1].Text.TrimEnd() };
            runs.RemoveAll(r => r.Text.Length == 0);
        }
        return runs;
    }

    /// <summary>
    /// Sorts an input into a hidden value, a button or a visible field. One that belongs to no form
    /// is dropped, since its value could not be submitted.
    /// </summary>
    private static void AddInput(IHtmlInputElement input, Uri baseUri, List<PageBlock> blocks, List<PageForm> forms, Dictionary<IHtmlFormElement, PageForm> formMap, PageForm? currentForm)
    {
        var form = FormOf(input.Form, baseUri, forms, formMap, currentForm);
        if (form is null) return;
        var type = (input.Type ?? "text").ToLowerInvariant();
        var name = input.Name ?? "";
        if (HiddenInputTypes.Contains(type))
        {
            // Hidden values go straight to the form without a block, so the view never draws them.
            if (name.Length > 0) form.HiddenFields.Add(new(name, input.Value ?? ""));
            return;
        }
        if (ButtonInputTypes.Contains(type))
        {
            blocks.Add(new ButtonBlock(form, input.Value is { Length: > 0 } v ? v : "Submit", NullIfEmpty(name), input.Value));
            return;
        }
        // An unticked checkbox starts as an empty string, a ticked one as its value, or "on" when
        // it has none.
        var value = type == "checkbox" ? (input.IsChecked ? input.Value ?? "on" : "") : input.Value ?? "";
        AddField(form, blocks, name, LabelOf(input), type, value, input.IsRequired, input.Placeholder, input.MaxLength > 0 ? input.MaxLength : null, input.Autocomplete);
    }

    /// <summary>
    /// Registers the field with its form and adds its block. A repeated name keeps its first place
    /// in FieldOrder, but its last value wins: "a" = "1" followed by "a" = "2" leaves one entry
    /// with "2" and two blocks.
    /// </summary>
    private static void AddField(PageForm form, List<PageBlock> blocks, string name, string label, string type, string value, bool required, string? placeholder, int? maxLength, string? autoComplete)
    {
        if (name.Length == 0) return;
        if (!form.Values.ContainsKey(name)) form.FieldOrder.Add(name);
        form.Values[name] = value;
        blocks.Add(new FieldBlock(form, name, label, type, required, NullIfEmpty(placeholder), maxLength, NullIfEmpty(autoComplete)));
    }

    /// <summary>
    /// Tries a label whose "for" equals the id, then a label around the field, then aria-label,
    /// then placeholder. The first one found is used even if its text is empty.
    /// </summary>
    private static string LabelOf(IElement field)
    {
        // The page's own text never becomes a selector: labels are matched by comparing their "for" with the id.
        if (field.Id is { Length: > 0 } id && field.Owner is { } owner)
            foreach (var label in owner.GetElementsByTagName("label"))
                if (string.Equals(label.GetAttribute("for"), id, StringComparison.Ordinal))
                    return Normalise(label.TextContent);
        // Only the label's own text and its direct span, b and strong children count, so a wrapped
        // select does not add its option texts: "Country" stays "Country".
        for (var p = field.ParentElement; p is not null; p = p.ParentElement)
            if (p is IHtmlLabelElement wrapping)
                return Normalise(string.Concat(wrapping.ChildNodes.Where(n => n.NodeType == NodeType.Text || n is IElement { LocalName: "span" or "b" or "strong" }).Select(n => n.TextContent)));
        return Normalise(field.GetAttribute("aria-label") ?? field.GetAttribute("placeholder") ?? "");
    }

    private static PageForm? FormOf(IHtmlFormElement? owner, Uri baseUri, List<PageForm> forms, Dictionary<IHtmlFormElement, PageForm> formMap, PageForm? current)
        => owner is null ? current : FormFor(owner, baseUri, forms, formMap);

    /// <summary>
    /// Gives one PageForm per form element, whether it is first met by walking or through a control
    /// that points to it. Fields must share that instance, because it collects the values to
    /// submit.
    /// </summary>
    private static PageForm FormFor(IHtmlFormElement element, Uri baseUri, List<PageForm> forms, Dictionary<IHtmlFormElement, PageForm> formMap)
    {
        if (formMap.TryGetValue(element, out var existing)) return existing;
        // A form without a usable action submits to the page's own address; a method other than
        // post counts as GET.
        var action = Resolve(baseUri, element.GetAttribute("action")) ?? baseUri;
        var method = string.Equals(element.GetAttribute("method"), "post", StringComparison.OrdinalIgnoreCase) ? "POST" : "GET";
        var form = new PageForm(action, method);
        formMap[element] = form;
        forms.Add(form);
        return form;
    }

    private static Uri? Resolve(Uri baseUri, string? href)
    {
        if (string.IsNullOrWhiteSpace(href)) return null;
        return Uri.TryCreate(baseUri, href.Trim(), out var uri) ? uri : null;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    /// <summary>
    /// A null separator splits at any white space, so line breaks and indentation shrink to single
    /// spaces: "  Sign \n in " becomes "Sign in".
    /// </summary>
    private static string Normalise(string text) => string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// Keeps one space at an edge that had white space, so words on both sides of a link do not run
    /// together. Text of white space alone becomes a single space for the same reason.
    /// </summary>
    private static string NormaliseKeepEdges(string text)
    {
        if (text.Length == 0) return text;
        var core = Normalise(text);
        if (core.Length == 0) return " ";
        var lead = char.IsWhiteSpace(text[0]) ? " " : "";
        var trail = char.IsWhiteSpace(text[^1]) ? " " : "";
        return lead + core + trail;
    }
}
