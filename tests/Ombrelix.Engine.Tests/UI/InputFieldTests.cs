/*
 * Tests the text field: caret, selection, clipboard, IME composition, input filters and focus.
 * Most tests start from Focused, which builds a field, clicks it and returns lists that collect
 * its change and end-edit events. Keys and text then go in through UiFixture, and the tests
 * compare the committed text, the displayed text and the events. Modifier keys are held with
 * PressKey and must be released before plain keys are meant again.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The listeners are attached before the click, so the lists cover the whole edit. A test that
    /// needs no list discards it from the tuple.
    /// </summary>
    private static (UiFixture ui, InputField field, List<string> changes, List<string> ends) Focused(ContentType type = ContentType.Standard)
    {
        var ui = new UiFixture();
        var field = ControlFactory.InputField(ui.Root, "Name", type, width: 400);
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        ui.Frame();
        ui.Click(400, 300);
        Assert.True(field.isFocused);
        return (ui, field, changes, ends);
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_return_ends_the_edit()
    {
        var (ui, field, changes, ends) = Focused();
        ui.Type("Sua");
        ui.Key(KeyCode.LeftArrow);
        // The caret stands after "Su", so "it" goes in before the "a" and the caret moves from 2
        // to 4.
        ui.Type("it");
        Assert.Equal("Suita", field.text);
        Assert.Equal(4, field.caretPosition);

        ui.Key(KeyCode.End);
        ui.Key(KeyCode.Backspace);
        ui.Key(KeyCode.Home);
        ui.Key(KeyCode.Delete);
        Assert.Equal("uit", field.text);

        ui.Key(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "uit" }, ends);
        // Typing a run of text raises one change, not one per letter, and the caret keys raise
        // none.
        Assert.Equal(new[] { "Sua", "Suita", "Suit", "uit" }, changes);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void A_field_filled_and_focused_before_it_has_a_width_shows_its_text_once_it_is_laid_out()
    {
        var ui = new UiFixture();
        var field = ControlFactory.InputField(ui.Root, "Name", ContentType.Standard, width: 400);
        var rt = field.rectTransform;
        // With no width the field has no room to show text, yet filling and activating it must
        // still work.
        rt.sizeDelta = new Vector2(0, rt.sizeDelta.Y);
        ui.Frame();
        field.text = "Riverside";
        field.ActivateInputField();

        rt.sizeDelta = new Vector2(400, rt.sizeDelta.Y);
        ui.Frame();
        Assert.Equal("Riverside", field.displayText);
        // Activating from code selects the whole text: anchor at 0 and caret at 9, the length of
        // "Riverside".
        Assert.Equal((0, 9), (field.selectionAnchorPosition, field.caretPosition));
    }

    [Fact]
    public void Shift_arrows_select_and_typing_replaces_the_selection()
    {
        var (ui, field, _, _) = Focused();
        ui.Type("rain gauge");
        ui.Input.PressKey(KeyCode.LeftShift);
        // Shift keeps the anchor at 10, the end of the text, while five steps take the caret to 5,
        // just before "gauge".
        for (var i = 0; i < 5; i++) ui.Key(KeyCode.LeftArrow);
        ui.Input.ReleaseKey(KeyCode.LeftShift);
        Assert.Equal("gauge", field.selectedText);

        ui.Type("radar");
        Assert.Equal("rain radar", field.text);
        Assert.False(field.hasSelectedText);
    }

    [Fact]
    public void Select_all_copy_and_paste_go_through_the_clipboard()
    {
        var (ui, field, _, _) = Focused();
        var clipboard = new MemoryClipboard();
        // Clipboard.Current is static; an in-memory clipboard keeps the test off the system one
        // and lets it read what was copied.
        Clipboard.Current = clipboard;
        ui.Type("abc");
        ui.Input.PressKey(KeyCode.LeftControl);
        ui.Key(KeyCode.A);
        ui.Key(KeyCode.C);
        ui.Input.ReleaseKey(KeyCode.LeftControl);
        ui.Frame();
        Assert.Equal("abc", clipboard.GetText());

        // Drops the selection and puts the caret at the end. With "abc" still selected, the paste
        // would replace it and the text would stay "abc".
        ui.Key(KeyCode.End);
        ui.Input.PressKey(KeyCode.LeftControl);
        ui.Key(KeyCode.V);
        ui.Input.ReleaseKey(KeyCode.LeftControl);
        ui.Frame();
        Assert.Equal("abcabc", field.text);
    }

    [Fact]
    public void The_ime_composition_is_shown_at_the_caret_but_not_committed()
    {
        var (ui, field, changes, _) = Focused();
        ui.Type("ab");
        ui.Key(KeyCode.LeftArrow);
        // The caret is between a and b, so the unfinished text is drawn there while the field's
        // text stays "ab".
        ui.Input.SetComposition("あめ");
        ui.Frame();

        Assert.Equal("ab", field.text);
        Assert.Equal("aあめb", field.displayText);
        Assert.Equal("aあめb", field.textComponent!.text);

        // Committing takes two steps: the composition is emptied and the final text arrives as
        // ordinary input, at the same caret.
        ui.Input.SetComposition("");
        ui.Input.AddText("雨");
        ui.Frame();
        Assert.Equal("a雨b", field.text);
        Assert.Equal("a雨b", field.displayText);
        Assert.Equal("a雨b", changes[^1]);
    }

    /// <summary>
    /// A limit of 0 means no limit. The e-mail type drops the space and the line break; the decimal
    /// type keeps a leading minus and the first point, so "-1.2.3x" becomes "-1.23"; the integer
    /// type drops a minus that is not in front; a limit of 4 cuts "abcdef" to "abcd".
    /// </summary>
    [Theory]
    [InlineData(ContentType.EmailAddress, 0, "a b@ex.jp\n", "ab@ex.jp")]
    [InlineData(ContentType.DecimalNumber, 0, "-1.2.3x", "-1.23")]
    [InlineData(ContentType.IntegerNumber, 0, "12-3", "123")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]
    public void Content_type_and_limit_filter_typed_text(ContentType type, int limit, string typed, string expected)
    {
        var (ui, field, _, _) = Focused(type);
        field.characterLimit = limit;
        ui.Type(typed);
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Read_only_fields_take_focus_but_no_edits_and_leaving_focus_ends_the_edit()
    {
        var (ui, field, _, ends) = Focused();
        field.readOnly = true;
        ui.Type("x");
        ui.Key(KeyCode.Backspace);
        Assert.Equal("", field.text);

        // Losing the focus ends the edit just as Return does, and the end event is raised even
        // though nothing was changed.
        ui.Click(5, 5); // outside
        Assert.False(field.isFocused);
        Assert.Single(ends);
    }

    [Fact]
    public void Placeholder_shows_only_while_empty()
    {
        var (ui, field, _, _) = Focused();
        // The field already has the focus here, so it is the text and not the focus that hides the
        // placeholder.
        Assert.True(field.placeholder!.enabled);
        ui.Type("x");
        Assert.False(field.placeholder.enabled);
    }
}
