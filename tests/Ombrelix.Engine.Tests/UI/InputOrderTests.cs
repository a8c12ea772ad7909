/*
 * Queues whole scripts of clicks, text and key taps before a frame runs, then checks each field's
 * text, the focus and the selection. TwoFields builds the scene, Feed turns a script string into
 * input calls, and Chord wraps a key tap in a modifier. Since no frame runs between the queued
 * steps, the order of the calls is all that tells which field or selection a character belongs to.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Engine.Tests.UI;

/// <summary>Everything a quick typist or a password manager puts into one frame is applied in the order it happened.</summary>
public class InputOrderTests
{
    private static (UiFixture ui, InputField a, InputField b) TwoFields()
    {
        var ui = new UiFixture();
        var a = ControlFactory.InputField(ui.Root, "Name", width: 400, name: "A");
        var b = ControlFactory.InputField(ui.Root, "Password", ContentType.Password, width: 400, name: "B");
        ((RectTransform)a.transform).Place(Vector2.Zero, new Vector2(200, 400), new Vector2(400, 40));
        ((RectTransform)b.transform).Place(Vector2.Zero, new Vector2(200, 300), new Vector2(400, 40));
        ui.Frame();
        return (ui, a, b);
    }

    /// <summary>Feeds a script like "click A; type de; ctrl+a; backspace" without running a frame.</summary>
    private static void Feed(UiFixture ui, InputField a, InputField b, string script)
    {
        var input = ui.Input;
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first blank: "click A" gives ("click", "A"). "tab" has no blank, so
            // IndexOf returns -1 and the argument is empty.
            var (verb, arg) = step.IndexOf(' ') is var i and > 0 ? (step[..i], step[(i + 1)..]) : (step, "");
            switch (verb)
            {
                case "click":
                    input.SetMousePosition(ScreenRect(arg == "A" ? a : b).center);
                    // Press and release are queued back to back, so the click is already over when
                    // the frame runs.
                    input.SetMouseButton(0, true);
                    input.SetMouseButton(0, false);
                    break;
                case "type":
                    // Queues each character as its own text entry, as separate keystrokes would
                    // arrive.
                    foreach (var ch in arg) input.AddText(ch.ToString());
                    break;
                case "ctrl+a": Chord(input, KeyCode.LeftControl, KeyCode.A); break;
                case "shift+left": Chord(input, KeyCode.LeftShift, KeyCode.LeftArrow); break;
                case "left": input.TapKey(KeyCode.LeftArrow); break;
                case "backspace": input.TapKey(KeyCode.Backspace); break;
                case "tab": input.TapKey(KeyCode.Tab); break;
                case "return": input.TapKey(KeyCode.Return); break;
                // A misspelt step fails the test instead of being skipped.
                default: throw new ArgumentException("unknown step " + step);
            }
        }
    }

    private static void Chord(InputState input, KeyCode modifier, KeyCode key)
    {
        // The modifier has to go down before the tap and up after it, or the key would count as a
        // plain one.
        input.PressKey(modifier);
        input.TapKey(key);
        input.ReleaseKey(modifier);
    }

    private static Rect ScreenRect(Component c) => ((RectTransform)c.transform).GetScreenRect();

    /// <summary>
    /// In the "aXc" row the caret goes from 3 to 2, shift+left selects the "b", and X replaces it.
    /// The "return" row ends with nothing selected, so the "c" typed after it reaches neither
    /// field.
    /// </summary>
    [Theory]
    [InlineData("click A; type demo; click B", "demo", "", "B")]
    [InlineData("click A; type de; click B; type mo", "de", "mo", "B")]
    [InlineData("click A; type ab; tab; type cd", "ab", "cd", "B")]
    [InlineData("click A; type abc; ctrl+a; backspace", "", "", "A")]
    [InlineData("click A; type abc; ctrl+a; type x", "x", "", "A")]
    [InlineData("click A; type abc; left; shift+left; type X", "aXc", "", "A")]
    [InlineData("click A; type ab; return; type c", "ab", "", null)]
    [InlineData("click B; type pw; click A; ctrl+a; backspace; type demo", "demo", "pw", "A")]
    public void A_frame_of_clicks_keys_and_text_is_applied_in_order(string script, string expectedA, string expectedB, string? focused)
    {
        var (ui, a, b) = TwoFields();

        Feed(ui, a, b, script);
        ui.Frame();
        ui.Frame();

        Assert.Equal(expectedA, a.text);
        Assert.Equal(expectedB, b.text);
        Assert.Equal(focused, EventSystem.current.currentSelectedGameObject?.name);
    }

    [Fact]
    public void A_shift_click_extends_the_selection_only_while_shift_was_down()
    {
        var (ui, a, _) = TwoFields();
        ui.Click(ScreenRect(a).center.X, ScreenRect(a).center.Y);
        ui.Type("abcdef");
        var r = ScreenRect(a);

        // Shift is let go before the click in the same frame: the click only moves the caret.
        ui.Input.PressKey(KeyCode.LeftShift);
        ui.Input.ReleaseKey(KeyCode.LeftShift);
        // One pixel inside the left edge lies before the first character, so the caret goes to 0.
        ui.Input.SetMousePosition(new Vector2(r.xMin + 1, r.center.Y));
        ui.Input.SetMouseButton(0, true);
        ui.Input.SetMouseButton(0, false);
        ui.Frame();
        ui.Frame();
        Assert.False(a.hasSelectedText);
        Assert.Equal(0, a.caretPosition);

        // Shift pressed before the click: the click selects up to the caret.
        ui.Key(KeyCode.End);
        ui.Input.PressKey(KeyCode.LeftShift);
        ui.Input.SetMouseButton(0, true);
        ui.Input.SetMouseButton(0, false);
        // Shift is up again before the frame runs, so a check of the key state at frame time would
        // miss it.
        ui.Input.ReleaseKey(KeyCode.LeftShift);
        ui.Frame();
        ui.Frame();
        Assert.Equal("abcdef", a.selectedText);
    }
}
