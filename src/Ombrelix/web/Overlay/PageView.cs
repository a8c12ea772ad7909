/*
 * Draws a WebPage as engine UI elements and passes the user's actions back through callbacks.
 * Build must run first: it makes the scroll view, the content column and the close button, and
 * stores the callbacks. Show can then run for each new page; it empties the column and the lookup
 * collections, then adds one group of elements per block. Edits are written to the page's PageForm
 * as they happen, so a submit only has to hand over that form and a button.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Web.Overlay;

/// <summary>
/// Builds the native elements of a page inside the overlay's card: headings, paragraphs with links, alerts in
/// the danger colour, labelled fields (passwords masked), buttons that submit their form; Return in a form's
/// last field submits it. The content scrolls when it is taller than the card.
/// </summary>
public sealed class PageView
{
    /// <summary>
    /// Used for the column's padding and again in AddParagraph to work out the free width; the two
    /// must agree.
    /// </summary>
    private const int Padding = 32;
    private const float CloseSize = 32f;

    /// <summary>
    /// Keyed by field name alone, across all forms of the page; with a repeated name the last field
    /// drawn is the one found here.
    /// </summary>
    private readonly Dictionary<string, InputField> _fields = new(StringComparer.Ordinal);
    private readonly List<Button> _buttons = new();
    private readonly List<(Uri Address, Button Button)> _links = new();
    private RectTransform? _content;
    private ScrollRect? _scroll;
    /// <summary>
    /// Does nothing until Build sets the real callback, so it need not be checked for null.
    /// </summary>
    private Action<Uri> _onLink = _ => { };
    private Action<PageForm, ButtonBlock?> _onSubmit = (_, _) => { };

    /// <summary>The input fields of the page by field name.</summary>
    public IReadOnlyDictionary<string, InputField> Fields => _fields;

    /// <summary>
    /// The page's form buttons in block order; the close button is kept apart in CloseButton.
    /// </summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    public IReadOnlyList<(Uri Address, Button Button)> Links => _links;

    public Button? CloseButton { get; private set; }

    public ScrollRect? Scroll => _scroll;

    public RectTransform? Content => _content;

    /// <summary>
    /// Sets up what stays the same from page to page. The callbacks are kept in fields because the
    /// listeners made later in Show call them.
    /// </summary>
    internal void Build(RectTransform card, Action<Uri> onLink, Action<PageForm, ButtonBlock?> onSubmit, Action onClose)
    {
        _onLink = onLink;
        _onSubmit = onSubmit;

        // Unframed, its clear graphic lets the wheel and drags anywhere over the page reach the scroll view.
        var (viewport, content, scroll) = ScrollArea.Build(card, "Viewport", framed: false);
        viewport.Stretch(0, Theme.Grid, 0, Theme.Grid);
        _scroll = scroll;
        _content = content;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(Padding, Padding, Padding, Padding);
        column.spacing = Theme.Space(2);
        // The content grows to the height its elements ask for, which gives the scroll view
        // something to scroll once it exceeds the viewport.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        // A child of the card and not of the content, so it neither scrolls away nor is destroyed
        // by Show.
        var close = new GameObject("Close", card, ui: true);
        close.rectTransform!.Place(new Vector2(1, 1), new Vector2(-Theme.Grid, -Theme.Grid), new Vector2(CloseSize, CloseSize));
        var closeImage = close.AddComponent<Image>();
        closeImage.color = Theme.Wash;
        // Half of the side length, 32 / 2 = 16, turns the square into a circle.
        closeImage.cornerRadius = CloseSize / 2;
        CloseButton = close.AddComponent<Button>();
        CloseButton.colors = Theme.ButtonTints;
        // The view hides nothing itself; the overlay passes RequestClose here, which asks its
        // owner first.
        CloseButton.onClick.AddListener(onClose);
        var cross = Label(close.transform, "×", Theme.TitleSize, Theme.Muted);
        cross.alignment = TextAnchor.MiddleCenter;
        cross.rectTransform.Stretch();
    }

    /// <summary>Replaces the elements with those of <paramref name="page"/> and scrolls to its top.</summary>
    internal void Show(WebPage page)
    {
        // Before Build there is no column to fill, so the page is not drawn.
        if (_content is null) return;
        // Works on a copy of the children, so that destroying them cannot disturb the loop. The
        // collections are cleared along with them, since they refer to the elements just
        // destroyed.
        foreach (var child in _content.Children.ToArray()) Component.Destroy(child.gameObject);
        _fields.Clear();
        _buttons.Clear();
        _links.Clear();

        var lastFieldOfForm = new Dictionary<PageForm, FieldBlock>();
        // Later fields overwrite earlier ones, so each form ends up with its last: for user and
        // password that is password, the one where Return submits.
        foreach (var field in page.Fields) lastFieldOfForm[field.Form] = field;
        var primaryButtons = new HashSet<ButtonBlock>();
        // The first button of each form gets the accent colour; it is also the one that Return
        // presses in AddField.
        foreach (var group in page.Buttons.GroupBy(b => b.Form)) primaryButtons.Add(group.First());

        foreach (var block in page.Blocks)
        {
            switch (block)
            {
                case HeadingBlock h:
                    // Two sizes only: h1 takes the title size, h2 and below the button size, all
                    // in bold.
                    AddText(h.Text, h.Level <= 1 ? Theme.TitleSize : Theme.ButtonSize, Theme.Ink, bold: true);
                    break;
                case ParagraphBlock p:
                    AddParagraph(p);
                    break;
                case AlertBlock a:
                    AddAlert(a.Text);
                    break;
                case FieldBlock f:
                    // The lookup cannot miss, as page.Fields is filtered from the same blocks that
                    // this loop goes through.
                    AddField(f, isLast: lastFieldOfForm[f.Form] == f, page);
                    break;
                case ButtonBlock b:
                    AddButton(b, primaryButtons.Contains(b));
                    break;
            }
        }
        // The content object is reused, so without this a new page would open at the scroll
        // position of the previous one.
        if (_scroll is not null) _content.anchoredPosition = Vector2.Zero;
    }

    private static Text Label(Transform parent, string text, float size, Color colour, bool bold = false)
    {
        var go = new GameObject("Text", parent, ui: true);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = colour;
        label.bold = bold;
        label.alignment = TextAnchor.UpperLeft;
        // Leaves clicks and drags to what lies behind the text, such as the button whose caption
        // it is.
        label.raycastTarget = false;
        return label;
    }

    private Text AddText(string text, float size, Color colour, bool bold = false)
    {
        var label = Label(_content!, text, size, colour, bold);
        label.lineSpacing = 1.15f;
        return label;
    }

    private void AddParagraph(ParagraphBlock p)
    {
        // Without links the whole paragraph can be one text element, which is simpler than one
        // element per run.
        if (p.Runs.All(r => r.Href is null))
        {
            AddText((p.IsListItem ? "• " : "") + p.PlainText.Trim(), Theme.BodySize, Theme.Ink);
            return;
        }
        // A paragraph with links: its runs side by side when they fit on one line, else one run per line.
        var runs = p.Runs.Where(r => r.Text.Trim().Length > 0).ToList();
        var row = new GameObject("Paragraph", _content!, ui: true);
        var measurer = TextMeasurer.Current;
        var spacing = Theme.Space(2);
        // Sum of the run widths plus the gaps between them: runs of 120, 60 and 90 need 270 plus
        // two gaps. Max keeps the gap count from going to -1 when no run is left.
        var width = runs.Sum(r => measurer.Measure(r.Text.Trim(), Theme.BodySize, false).X) + spacing * Math.Max(0, runs.Count - 1);
        // Both side paddings come off: a content 560 wide leaves 560 - 64 = 496.
        var available = _content!.rect.width - 2 * Padding;
        // A free width of zero or less says nothing about what fits, so the runs then go side by
        // side.
        HorizontalOrVerticalLayoutGroup group = available <= 0 || width <= available
            ? row.AddComponent<HorizontalLayoutGroup>()
            : row.AddComponent<VerticalLayoutGroup>();
        group.spacing = group is HorizontalLayoutGroup ? spacing : Theme.Grid;
        group.childForceExpandCross = group is VerticalLayoutGroup;
        foreach (var run in runs)
        {
            var text = run.Text.Trim();
            if (run.Href is not { } href)
            {
                Label(row.transform, text, Theme.BodySize, Theme.Ink);
                continue;
            }
            var link = new GameObject("Link", row.transform, ui: true);
            var label = link.AddComponent<Text>();
            label.text = text;
            label.fontSize = Theme.BodySize;
            label.color = Theme.Accent;
            label.alignment = TextAnchor.MiddleLeft;
            var button = link.AddComponent<Button>();
            button.colors = Theme.ButtonTints;
            // href belongs to this pass of the loop, so each link opens its own address.
            button.onClick.AddListener(() => _onLink(href));
            _links.Add((href, button));
        }
    }

    private void AddAlert(string text)
    {
        var box = new GameObject("Alert", _content!, ui: true);
        var background = box.AddComponent<Image>();
        background.color = Theme.Danger.WithAlpha(0.08f);
        background.cornerRadius = Theme.ControlRadius;
        var column = box.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(12, 12, 8, 8);
        var label = Label(box.transform, text, Theme.BodySize, Theme.Danger);
        label.alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>
    /// Adds a label and an input box bound to the form: the box starts with the form's value and
    /// writes each change back, so the form is up to date when it is submitted.
    /// </summary>
    private void AddField(FieldBlock f, bool isLast, WebPage page)
    {
        var label = AddText(f.Label, Theme.BodySize, Theme.Muted);
        label.gameObject.name = "Label " + f.Name;

        var box = new GameObject("Field " + f.Name, _content!, ui: true);
        var background = box.AddComponent<Image>();
        background.color = Theme.Wash;
        background.cornerRadius = Theme.ControlRadius;
        background.borderColor = Theme.Lines;
        background.borderWidth = 1f;
        var element = box.AddComponent<LayoutElement>();
        element.preferredHeight = Theme.ControlHeight;
        element.minHeight = Theme.ControlHeight;

        var textGo = new GameObject("Text", box.transform, ui: true);
        textGo.rectTransform!.Stretch(12, 0, 12, 0);
        var text = textGo.AddComponent<Text>();
        text.fontSize = Theme.ButtonSize;
        text.wrap = false;
        text.raycastTarget = false;

        var input = box.AddComponent<InputField>();
        input.textComponent = text;
        if (!string.IsNullOrEmpty(f.Placeholder))
        {
            var hint = new GameObject("Placeholder", box.transform, ui: true);
            // Same insets as the typed text above, so the hint sits exactly where the input will
            // appear.
            hint.rectTransform!.Stretch(12, 0, 12, 0);
            var hintText = hint.AddComponent<Text>();
            hintText.text = f.Placeholder;
            hintText.fontSize = Theme.ButtonSize;
            hintText.color = Theme.Muted;
            hintText.raycastTarget = false;
            input.placeholder = hintText;
        }
        // Types other than password and email, select and checkbox included, are edited as
        // ordinary text.
        input.contentType = f.IsPassword ? ContentType.Password : f.Type == "email" ? ContentType.EmailAddress : ContentType.Standard;
        // Without a positive limit the input field keeps its default.
        if (f.MaxLength is > 0 and var max) input.characterLimit = max;
        // Fills in the starting value without raising a change, since it comes from the form in
        // the first place.
        input.SetTextWithoutNotify(f.Form.Values.GetValueOrDefault(f.Name, ""));
        var form = f.Form;
        var name = f.Name;
        input.onValueChanged.AddListener(v => form.Set(name, v));
        if (isLast)
        {
            input.onEndEdit.AddListener(_ =>
            {
                // Editing also ends when the field loses focus, so the key is checked to submit
                // only on Return or Enter. A form without buttons passes null, and is then sent
                // with no pressed button.
                if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
                    _onSubmit(form, page.Buttons.FirstOrDefault(b => b.Form == form));
            });
        }
        _fields[f.Name] = input;
    }

    private void AddButton(ButtonBlock b, bool primary)
    {
        var go = new GameObject("Button " + b.Text, _content!, ui: true);
        var image = go.AddComponent<Image>();
        image.color = primary ? Theme.Accent : Theme.Wash;
        image.cornerRadius = Theme.ControlRadius;
        var element = go.AddComponent<LayoutElement>();
        // One grid step taller than an input field.
        element.preferredHeight = Theme.ControlHeight + Theme.Grid;
        element.minHeight = Theme.ControlHeight + Theme.Grid;
        var button = go.AddComponent<Button>();
        button.colors = Theme.ButtonTints;
        // Passes the block itself, so the session can encode the form with the button that was
        // pressed.
        button.onClick.AddListener(() => _onSubmit(b.Form, b));
        var label = Label(go.transform, b.Text, Theme.ButtonSize, primary ? Theme.OnAccent : Theme.Ink, bold: primary);
        label.alignment = TextAnchor.MiddleCenter;
        label.rectTransform.Stretch();
        _buttons.Add(button);
    }
}
