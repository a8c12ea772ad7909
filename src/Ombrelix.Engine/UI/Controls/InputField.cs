/*
 * Keeps the text with a caret and an anchor as UTF-16 indices, the selection lying between the
 * two. Keyboard events pass through OnKeyboardEvent to EditKey or Insert, pointer events turn a
 * screen point into an index with IndexAt, and code assigns text through SetText. These paths
 * change the state first and then call Refresh, which rebuilds displayText and the scroll start,
 * so onValueChanged handlers see a field that is already up to date. The caret must lie within the
 * text before Refresh runs, because Refresh slices and inserts there.
 */
using System.Globalization;
using System.Text;

namespace Ombrelix.Engine.UI;

/// <summary>
/// A single-line text field. While focused it takes the typed text, edits at the caret (Backspace, Delete, arrows
/// with Shift to select, Home, End, Ctrl+A/C/X/V), shows the IME composition at the caret, and ends the edit on
/// Return, Escape or when focus leaves (<see cref="onEndEdit"/>). Keys and text come one event at a time in the
/// order they were typed, each with the modifiers held at that moment.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IKeyboardHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    private string _text = "";
    private int _caret;
    /// <summary>
    /// The end of the selection that stays put; when it equals _caret, nothing is selected.
    /// </summary>
    private int _anchor;
    private int _scrollStart;
    /// <summary>
    /// Time from which the blink is counted. Resetting it shows the caret at once, so it stays
    /// visible while the user types or clicks.
    /// </summary>
    private float _caretBlinkStart;

    /// <summary>The text drawn (the field's text, masked for passwords, with the composition inserted).</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>
    /// Filters typed and pasted characters in IsAllowed and masks passwords in Shown; text assigned
    /// by code is not filtered.
    /// </summary>
    public ContentType contentType { get; set; } = ContentType.Standard;

    /// <summary>Maximum number of characters; 0 for none.</summary>
    public int characterLimit { get; set; }

    /// <summary>
    /// Blocks typing, composition, cut, paste and deletion. Caret movement, selection, copying and
    /// assignment from code still work.
    /// </summary>
    public bool readOnly { get; set; }

    public char asteriskChar { get; set; } = '•';

    public UiEvent<string> onValueChanged { get; } = new();

    public UiEvent<string> onEndEdit { get; } = new();

    public Color caretColor { get; set; } = ControlDefaults.Accent;

    public Color selectionColor { get; set; } = ControlDefaults.Accent.WithAlpha(0.25f);

    public bool isFocused { get; private set; }

    /// <summary>
    /// Width of the text rect at the last Refresh, which LateUpdate compares with the current one
    /// to notice a layout change.
    /// </summary>
    private float _refreshedWidth = -1;

    protected override bool ShowsSelection => true;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Cuts the value to characterLimit and does nothing, not even notify, when the result equals
    /// the current text.
    /// </summary>
    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        // Both ends are pulled back into the new text before Refresh, which would otherwise slice
        // past its end: with the caret at 8, assigning "abc" moves it to 3.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Setting it also moves the anchor, so any selection collapses. To select a range from code,
    /// set this or the anchor first and selectionFocusPosition afterwards.
    /// </summary>
    public int caretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); _anchor = _caret; Refresh(); }
    }

    /// <summary>The fixed end of the selection; the caret is the moving end.</summary>
    public int selectionAnchorPosition
    {
        get => _anchor;
        set { _anchor = Math.Clamp(value, 0, _text.Length); Refresh(); }
    }

    public int selectionFocusPosition { get => _caret; set { _caret = Math.Clamp(value, 0, _text.Length); Refresh(); } }

    public bool hasSelectedText => _caret != _anchor;

    /// <summary>
    /// The caret may lie on either side of the anchor: caret 2 and anchor 5 give the three
    /// characters from index 2.
    /// </summary>
    public string selectedText => _text.Substring(Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));

    /// <summary>The IME text being composed, shown at the caret but not yet part of <see cref="text"/>.</summary>
    public string compositionString { get; private set; } = "";

    /// <summary>What <see cref="textComponent"/> shows.</summary>
    public string displayText { get; private set; } = "";

    /// <summary>Index of the first shown character when the text is wider than the field.</summary>
    public int visibleStart => _scrollStart;

    /// <summary>
    /// Goes through the event system unless this object is already the selected one, as it is after
    /// DeactivateInputField alone. In that case Activate resumes the edit and leaves the caret
    /// where it was.
    /// </summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject)) Select();
        else Activate();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before onEndEdit is raised, so a nested or repeated call returns at the guard
        // and each edit ends with one event.
        isFocused = false;
        compositionString = "";
        _anchor = _caret;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    private void Activate()
    {
        if (isFocused) return;
        isFocused = true;
        _caretBlinkStart = Time.time;
        Refresh();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (!IsInteractable()) return;
        Activate();
        // Keyboard focus selects everything; a click moves the caret afterwards.
        _anchor = 0;
        _caret = _text.Length;
        Refresh();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Selecting comes before the caret is placed, because OnSelect selects the whole text and
        // would overwrite the clicked position.
        if (!isFocused) Select();
        var index = IndexAt(e.position);
        _caret = index;
        // With Shift held the anchor stays, so the click extends the selection from where it
        // began.
        if ((e.modifiers & KeyModifiers.Shift) == 0) _anchor = index;
        _caretBlinkStart = Time.time;
        Refresh();
    }

    public void OnPointerClick(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!isFocused) return;
        // Only the caret moves; the anchor set by the press stays, and the text between them
        // becomes the selection.
        _caret = IndexAt(e.position);
        Refresh();
    }

    public void OnEndDrag(PointerEventData e) { }

    /// <summary>The caret index nearest to a screen point.</summary>
    public int IndexAt(System.Numerics.Vector2 screenPoint)
    {
        if (textComponent is null) return _text.Length;
        var local = textComponent.rectTransform.ScreenToLocalPoint(screenPoint);
        var x = local.X - LineStartX();
        // Measures the masked text, since that is what the user sees and points at.
        var shown = Shown(_text);
        var m = TextMeasurer.Current;
        var best = _scrollStart;
        var bestDistance = float.MaxValue;
        // Compares x with the width of each prefix from the first shown character. With characters
        // 10 wide and x = 14, the distances are 14, 4 and 6, so the second position wins; on a tie
        // the lower index is kept.
        for (var i = _scrollStart; i <= _text.Length; i++)
        {
            var w = m.Measure(shown[_scrollStart..i], textComponent.fontSize, textComponent.bold).X;
            var d = MathF.Abs(w - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    public void OnKeyboardEvent(InputEvent e)
    {
        if (!isFocused || !IsInteractable()) return;
        // Snapshot taken so that the end of the method can tell whether the event moved the caret,
        // which restarts the blink, or changed the text, which raises onValueChanged.
        var before = (_text, _caret, _anchor);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                // Escape ends the edit just as Return does and keeps the text typed so far.
                if (e.Key is KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Escape)
                {
                    EndEditAndRelease();
                    return;
                }
                EditKey(e.Key, e.Shortcut, e.Shift);
                break;
            case InputEventKind.Text:
                if (!readOnly && !e.Shortcut) Insert(e.Text);
                break;
            case InputEventKind.Composition:
                // Replaces the whole composition each time. It is kept apart from _text, so
                // composing raises no onValueChanged.
                compositionString = readOnly ? "" : e.Text;
                break;
            default:
                return;
        }
        if (before != (_text, _caret, _anchor)) _caretBlinkStart = Time.time;
        Refresh();
        if (before._text != _text) onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Changes only the text, caret and anchor; OnKeyboardEvent refreshes and notifies afterwards.
    /// Letters without ctrl match no case here, as characters are inserted by the Text event.
    /// </summary>
    private void EditKey(KeyCode key, bool ctrl, bool shift)
    {
        switch (key)
        {
            case KeyCode.A when ctrl: _anchor = 0; _caret = _text.Length; break;
            // Passwords are never copied or cut, so the clipboard does not receive the unmasked
            // text.
            case KeyCode.C when ctrl: if (hasSelectedText && contentType != ContentType.Password) Clipboard.Current.SetText(selectedText); break;
            case KeyCode.X when ctrl:
                if (hasSelectedText && !readOnly && contentType != ContentType.Password) { Clipboard.Current.SetText(selectedText); DeleteSelection(); }
                break;
            case KeyCode.V when ctrl: if (!readOnly) Insert(Clipboard.Current.GetText()); break;
            case KeyCode.Backspace: if (!readOnly) Backspace(); break;
            case KeyCode.Delete: if (!readOnly) DeleteForward(); break;
            // Without Shift, an arrow collapses a selection to its edge instead of stepping: with
            // anchor 2 and caret 5, Left goes to 2 and Right to 5.
            case KeyCode.LeftArrow: MoveCaret(hasSelectedText && !shift ? Math.Min(_caret, _anchor) : Step(_caret, -1), shift); break;
            case KeyCode.RightArrow: MoveCaret(hasSelectedText && !shift ? Math.Max(_caret, _anchor) : Step(_caret, 1), shift); break;
            case KeyCode.Home: MoveCaret(0, shift); break;
            case KeyCode.End: MoveCaret(_text.Length, shift); break;
        }
    }

    private void EndEditAndRelease()
    {
        // The edit ends before the selection is released, so a DeactivateInputField reached
        // through OnDeselect finds isFocused already false and raises nothing more.
        DeactivateInputField();
        if (ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject)) EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>
    /// Moves one character in the direction given (-1 or 1), clamped to the text. If that lands
    /// between the halves of a surrogate pair it goes one further: in a text of "a" plus one pair,
    /// stepping back from 3 reaches 2, then 1.
    /// </summary>
    private int Step(int index, int direction)
    {
        var next = Math.Clamp(index + direction, 0, _text.Length);
        // Keep surrogate pairs together.
        if (next > 0 && next < _text.Length && char.IsLowSurrogate(_text[next]) && char.IsHighSurrogate(_text[next - 1])) next += direction;
        return Math.Clamp(next, 0, _text.Length);
    }

    private void MoveCaret(int index, bool extend)
    {
        _caret = index;
        if (!extend) _anchor = index;
    }

    /// <summary>
    /// Needs no selection check of its own: with equal ends it removes zero characters. Both ends
    /// finish at the lower index, which is still valid in the shortened text.
    /// </summary>
    private void DeleteSelection()
    {
        var start = Math.Min(_caret, _anchor);
        _text = _text.Remove(start, Math.Abs(_caret - _anchor));
        _caret = _anchor = start;
    }

    private void Backspace()
    {
        if (hasSelectedText) { DeleteSelection(); return; }
        if (_caret == 0) return;
        // Step makes a surrogate pair go as a whole, so no lone half is left behind.
        var from = Step(_caret, -1);
        _text = _text.Remove(from, _caret - from);
        _caret = _anchor = from;
    }

    private void DeleteForward()
    {
        if (hasSelectedText) { DeleteSelection(); return; }
        if (_caret >= _text.Length) return;
        var to = Step(_caret, 1);
        _text = _text.Remove(_caret, to - _caret);
        _anchor = _caret;
    }

    /// <summary>Inserts text at the caret (over the selection), keeping only the characters the content type allows.</summary>
    private void Insert(string s)
    {
        // The selection goes first, so the limit and the content type are judged against the text
        // without it.
        if (hasSelectedText) DeleteSelection();
        var sb = new StringBuilder();
        foreach (var ch in s)
        {
            // Each character is checked against the text as it would stand with those accepted so
            // far. Pasting "1.2.3" into an empty decimal field gives "1.23", because the second
            // point finds one already there.
            var candidate = _text.Insert(_caret, sb.ToString());
            // Tested before the character is added: with a limit of 4 and "abc", inserting "de"
            // takes the "d" and stops at the "e".
            if (characterLimit > 0 && candidate.Length >= characterLimit) break;
            if (IsAllowed(ch, candidate, _caret + sb.Length)) sb.Append(ch);
        }
        if (sb.Length == 0) return;
        _text = _text.Insert(_caret, sb.ToString());
        _caret += sb.Length;
        _anchor = _caret;
    }

    private bool IsAllowed(char ch, string current, int at)
    {
        // Drops line breaks and tabs from pasted text for all content types, which keeps the field
        // on a single line.
        if (char.IsControl(ch)) return false;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(ch) || (ch == '-' && at == 0 && !current.Contains('-'));
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch)) return true;
                if (ch == '-') return at == 0 && !current.Contains('-');
                return ch == '.' && !current.Contains('.');
            case ContentType.EmailAddress:
                // Checks single characters only; whether the whole text forms an address is not
                // examined.
                return char.IsAsciiLetterOrDigit(ch) || "!#$%&'*+-/=?^_`{|}~.@".Contains(ch);
            default:
                return true;
        }
    }

    /// <summary>
    /// The mask has one asteriskChar per char of the text, so an index into _text is also valid in
    /// the shown string. Refresh and IndexAt rely on that.
    /// </summary>
    private string Shown(string s) => contentType == ContentType.Password ? new string(asteriskChar, s.Length) : s;

    /// <summary>
    /// Local x at which the drawn line begins. It measures textComponent.text, so it is right only
    /// after Refresh has set that. Centred text 40 wide in a rect centred on 50 starts at 30.
    /// </summary>
    private float LineStartX()
    {
        if (textComponent is null) return 0;
        var r = textComponent.rectTransform.rect;
        var (h, _) = Text.Split(textComponent.alignment);
        if (h == TextAlign.Start) return r.xMin;
        var w = TextMeasurer.Current.Measure(textComponent.text, textComponent.fontSize, textComponent.bold).X;
        return h == TextAlign.Center ? r.center.X - w / 2 : r.xMax - w;
    }

    private void Refresh()
    {
        var shown = Shown(_text);
        var full = compositionString.Length > 0 ? shown.Insert(_caret, compositionString) : shown;
        if (textComponent is not null)
        {
            textComponent.wrap = false;
            var width = _refreshedWidth = textComponent.rectTransform.rect.width;
            var m = TextMeasurer.Current;
            var size = textComponent.fontSize;
            var caretEnd = _caret + compositionString.Length;
            // Scrolls back when the caret has moved left of the first shown character. It also
            // keeps the slices below valid, as the start can't exceed the caret. The next loop
            // then moves the start right until the text up to the caret fits: eight characters of
            // 10 with the caret at the end and a width of 50 give a start of 3.
            _scrollStart = Math.Min(_scrollStart, _caret);
            while (_scrollStart < caretEnd && m.Measure(full[_scrollStart..caretEnd], size, textComponent.bold).X > width) _scrollStart++;
            // When the rest of the line fits, earlier characters are brought back while there is
            // room, so deleting text does not leave a gap beside hidden characters.
            if (m.Measure(full[_scrollStart..], size, textComponent.bold).X <= width)
                while (_scrollStart > 0 && m.Measure(full[(_scrollStart - 1)..], size, textComponent.bold).X <= width) _scrollStart--;
            _scrollStart = Math.Clamp(_scrollStart, 0, full.Length);
            displayText = full[_scrollStart..];
            textComponent.text = displayText;
        }
        else displayText = full;
        // Hidden as soon as a composition starts, even though _text is still empty.
        if (placeholder is not null) placeholder.enabled = _text.Length == 0 && compositionString.Length == 0;
    }

    /// <summary>Whether the caret is drawn this frame (it blinks while focused).</summary>
    public bool caretVisible => isFocused && ((Time.time - _caretBlinkStart) % 1.06f) < 0.53f;

    protected internal override void Awake()
    {
        base.Awake();
        if (gameObject.GetComponent<InputCaret>() is null && transform is RectTransform)
        {
            var caret = new GameObject("Caret", transform, ui: true);
            caret.rectTransform!.Stretch();
            caret.AddComponent<InputCaret>().field = this;
        }
    }

    protected internal override void Start() => Refresh();

    /// <summary>
    /// A field filled while its rect had no width yet (a card laid out after it was shown) scrolled all of its text
    /// out of view; once the layout has given it its width, the shown text is worked out again.
    /// </summary>
    protected internal override void LateUpdate()
    {
        // Refresh stores the width it used, so this costs one refresh per change of width and not
        // one per frame.
        if (textComponent is not null && textComponent.rectTransform.rect.width != _refreshedWidth) Refresh();
    }

    /// <summary>The caret's x in the text component's local units, for drawing and tests.</summary>
    internal (float caretX, float selStartX, float selEndX) CaretGeometry()
    {
        if (textComponent is null) return (0, 0, 0);
        var m = TextMeasurer.Current;
        var size = textComponent.fontSize;
        float X(int index)
        {
            // Indices scrolled out on the left clamp to 0, so a selection that starts there is
            // drawn from the line's start. With _scrollStart 3, index 1 gives 0 and index 6 gives
            // the width of three characters.
            var i = Math.Clamp(index - _scrollStart, 0, displayText.Length);
            return LineStartX() + m.Measure(displayText[..i], size, textComponent.bold).X;
        }
        var caretX = X(_caret + compositionString.Length);
        return (caretX, X(Math.Min(_caret, _anchor)), X(Math.Max(_caret, _anchor)));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{name} (InputField \"{_text}\")");
}
