/*
 * Feeds the app's login page mouse, key and text events that all wait for one frame, and checks
 * which field each of them reaches. ClickFed and TypeFed only write to the runtime's InputState,
 * and nothing runs until the test calls Frames, so the order of the calls is what is tested.
 * AppHarness.Click would not do here, as it runs a frame after each mouse step.
 */
using System.Numerics;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>The login page when a quick typist or a password manager puts clicks, keys and text into one frame.</summary>
public sealed class LoginFormInputTests
{
    private static void ClickFed(InputState input, Component target)
    {
        var r = ((RectTransform)target.transform).GetScreenRect();
        input.SetMousePosition(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false);
    }

    /// <summary>Each letter as the window reports it: key down, its text, key up.</summary>
    private static void TypeFed(InputState input, string text)
    {
        foreach (var ch in text)
        {
            // Only a to z get a key, counted on from KeyCode.A, so 'd' gives A + 3; any other
            // character goes in as text alone.
            var key = char.IsAsciiLetterLower(ch) ? KeyCode.A + (ch - 'a') : KeyCode.None;
            if (key != KeyCode.None) input.PressKey(key);
            input.AddText(ch.ToString());
            if (key != KeyCode.None) input.ReleaseKey(key);
        }
    }

    [Fact]
    public async Task Letters_typed_before_a_click_on_the_next_field_stay_in_the_first_and_select_all_then_backspace_clears()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch();
        app.RunUntil(() => app.OnServiceInteraction, "the service-interaction screen");
        app.Click(app.ButtonNamed(app.Awake.ServiceInteractionCanvas!, "English"));
        app.RunUntil(() => app.WebView?.WebView is { IsVisible: true, Alpha: 1 } o && o.View.Fields.ContainsKey("userName"), "the login page");
        var fields = app.WebView.WebView!.View.Fields;
        var input = app.Runtime.Input;

        ClickFed(input, fields["userName"]);
        TypeFed(input, "demo");
        ClickFed(input, fields["password"]);
        app.Frames(2);

        Assert.Equal("demo", fields["userName"].text);
        Assert.Equal("", fields["password"].text);
        Assert.True(fields["password"].isFocused);

        TypeFed(input, "secret");
        // Control stays down across the tap of A, so that Backspace meets a full selection;
        // without it "secret" would only lose its last letter.
        input.PressKey(KeyCode.LeftControl);
        input.TapKey(KeyCode.A);
        input.ReleaseKey(KeyCode.LeftControl);
        input.TapKey(KeyCode.Backspace);
        app.Frames(2);

        Assert.Equal("", fields["password"].text);
        Assert.Equal("demo", fields["userName"].text);
    }
}
