/*
 * Feeds raw window events into an InputFeeder and checks what the engine sees of them in one
 * frame. The feeder is bound to the runtime's input and a window height before the first event,
 * then driven through its IWindowEventSink side. Nothing is recorded until Tick raises
 * FrameStarted, where the handler turns the queued events into strings for comparison.
 */
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Desktop.Platform;
using Ombrelix.Engine;
using Vector2 = System.Numerics.Vector2;

namespace Ombrelix.Desktop.Tests;

public class InputFeederTests
{
    [Fact]
    public void Window_events_reach_the_engine_in_their_order_in_engine_coordinates()
    {
        var runtime = EngineRuntime.Create(new FakeTimeProvider());
        var seen = new List<string>();
        runtime.FrameStarted += () => seen.AddRange(runtime.Input.Events.Select(e => e.Kind switch
        {
            InputEventKind.Text or InputEventKind.Composition => $"{e.Kind} {e.Text}",
            InputEventKind.KeyDown or InputEventKind.KeyUp => $"{e.Kind} {e.Key} {e.Modifiers}",
            InputEventKind.Scroll => $"{e.Kind} {e.Delta}",
            _ => $"{e.Kind} {e.Button} {e.Position}",
        }));
        var feeder = new InputFeeder();
        // The height of 600 flips y: window y 100 becomes engine y 600 − 100 = 500.
        feeder.FeedInto(runtime.Input, 600);
        IWindowEventSink sink = feeder;

        // The press alone also yields a PointerMove to its position; the release at the same place
        // adds none.
        sink.OnMouseButton(0, true, 10, 100);
        sink.OnMouseButton(0, false, 10, 100);
        sink.OnKey('a', true);
        // The tab is a control character and is dropped, leaving "Text a".
        sink.OnText("a\t");
        sink.OnKey('a', true);                          // a repeat of a letter is dropped
        sink.OnKey('a', false);
        sink.OnKey(1 << 30 | 224, true);               // left Control
        sink.OnKey(8, true);                            // Backspace held: its repeat presses again
        sink.OnKey(8, true);
        sink.OnKey(8, false);
        // Modifiers are updated before the event is queued, so releasing Control reports None,
        // just as pressing it reported Control.
        sink.OnKey(1 << 30 | 224, false);
        sink.OnWheel(0, -2);
        sink.OnComposition("あ");
        runtime.Tick();

        Assert.Equal(
        [
            $"PointerMove 0 {new Vector2(10, 500)}",
            $"PointerDown 0 {new Vector2(10, 500)}",
            $"PointerUp 0 {new Vector2(10, 500)}",
            "KeyDown A None",
            "Text a",
            "KeyUp A None",
            "KeyDown LeftControl Control",
            "KeyDown Backspace Control",
            "KeyUp Backspace Control",
            "KeyDown Backspace Control",
            "KeyUp Backspace Control",
            "KeyUp LeftControl None",
            $"Scroll {new Vector2(0, -2)}",
            "Composition あ",
        ], seen);
    }
}
