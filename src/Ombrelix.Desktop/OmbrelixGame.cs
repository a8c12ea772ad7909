/*
 * Runs the window's frame loop around the engine. Update waits for the frame's time, feeds input,
 * ticks the engine and builds the draw list; Draw renders that same list, and EndDraw stops the
 * frame's timer. A fingerprint of the list, with the back buffer size, decides whether Draw is
 * needed, and a change in it also influences how long the next Update waits. LoadContent must have
 * created the runtime before any of this. With a screenshot path set, time is stepped instead of
 * waited for, and the run ends by saving the picture.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ombrelix.Desktop.Platform;
using Ombrelix.Desktop.Rendering;
using Ombrelix.Desktop.Fonts;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Desktop;

/// <summary>
/// The MonoGame window: paces frames to the engine's target rate, feeds input, runs one engine frame per
/// window frame and draws its draw list when it differs from the one on screen.
/// </summary>
public sealed class OmbrelixGame : Game
{
    public const int PhoneWidth = 540;
    public const int PhoneHeight = 960;

    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly FramePacer _pacer = new();
    private readonly RestPacing _rest = new();
    /// <summary>
    /// Chosen at the end of one Update and spent at the start of the next; null means the plain
    /// wait of one frame.
    /// </summary>
    private TimeSpan? _restBeforeNextFrame;
    private readonly FrameTimer _frameTimer = new();
    private readonly InputFeeder _input = new();
    private readonly DrawList _drawList = new();
    /// <summary>
    /// Null unless a screenshot is asked for; Update also tests it to tell stepped time from real
    /// time.
    /// </summary>
    private readonly FrameStepTimeProvider? _steppedTime;
    private readonly PresentGate _present;
    private ulong _frameFingerprint;
    private EngineRuntime _runtime = null!;
    private FontSet _fonts = null!;
    private DrawListRenderer _renderer = null!;
    private int _framesDrawn;
    private float _dpi = 96f;

    public OmbrelixGame(HostOptions options)
    {
        _options = options;
        if (options.ScreenshotPath is not null) _steppedTime = new FrameStepTimeProvider();
        // Off for a screenshot run, whose end is counted in drawn frames: frames skipped for an
        // unchanged picture would not bring it nearer.
        _present = new PresentGate { Enabled = options.ScreenshotPath is null };
        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
        };
        // With fixed steps MonoGame would do its own waiting and could call Update several times
        // to catch up, which would work against the pacing in Update.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Ombrelix";
        (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight) = InitialSize(options);
    }

    public int ExitCode { get; private set; }

    private static (int, int) InitialSize(HostOptions options)
    {
        if (options.Layout == HostLayout.Phone) return (PhoneWidth, PhoneHeight);
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return mode.Width > 0 && mode.Height > 0 ? (mode.Width, mode.Height) : (1600, 900);
    }

    protected override void Initialize()
    {
        // Runs LoadContent, so the runtime exists before the focus handlers below can be called.
        base.Initialize();
        AppIcon.SetOnWindow(Window.Handle);
        // The layouts are made to fit down to this size (the phone layout's is a small phone's).
        var (minWidth, minHeight) = _options.Layout == HostLayout.Desktop ? CanvasScaling.DesktopMinimumWindow : CanvasScaling.PhoneMinimumWindow;
        try { NativeWindow.SetMinimumSize(Window.Handle, minWidth, minHeight); }
        catch (Exception ex) { Log.Warning($"Could not set the window's minimum size: {ex}"); }
        // A screenshot run is not maximised, so that its picture is not stretched from the size
        // chosen in the constructor to that of the display.
        if (_options.Layout == HostLayout.Desktop && _options.ScreenshotPath is null)
        {
            try { NativeWindow.Maximize(Window.Handle); }
            catch (Exception ex) { Log.Warning($"Could not maximise the window: {ex}"); }
        }
        Window.ClientSizeChanged += (_, _) => FollowWindowSize();
        // The window can need its picture again while the draw list stays the same, which the
        // fingerprint alone cannot show.
        _input.WindowChanged += _present.Invalidate;
        Activated += (_, _) => _runtime.Application.IsFocused = true;
        Deactivated += (_, _) => _runtime.Application.IsFocused = false;
    }

    protected override void LoadContent()
    {
        _runtime = EngineRuntime.Create(_steppedTime);
        // Layout, data path, input, fonts and screen size are set before the scenes are registered
        // and loaded at the end, so a scene that reads them while loading finds the real values.
        LayoutMode.IsDesktop = _options.Layout == HostLayout.Desktop;
        if (_options.DataDirectory is { } dir) _runtime.Application.PersistentDataPath = dir;
        _runtime.Input.MouseActsAsTouch = _options.Layout == HostLayout.Phone;
        _input.Attach(Window, _runtime.Input);
        _runtime.Application.QuitRequested += Exit;
        _fonts = FontSet.LoadBundled();
        TextMeasurer.Current = new FontTextMeasurer(_fonts);
        if (new SdlClipboard() is { IsAvailable: true } clipboard) Clipboard.Current = clipboard;
        _renderer = new DrawListRenderer(GraphicsDevice, _fonts);
        _dpi = NativeWindow.DisplayDpi();
        UpdateScreen();
        var first = AppBootstrap.RegisterScenes(_runtime.Scenes, _options);
        _runtime.Scenes.LoadScene(first);
    }

    private void FollowWindowSize()
    {
        var bounds = Window.ClientBounds;
        // A minimised window can report a size of zero, which no back buffer can have.
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        // Ends the chain when ApplyChanges itself raises another size event: by then the sizes are
        // equal.
        if (pp.BackBufferWidth == bounds.Width && pp.BackBufferHeight == bounds.Height) return;
        _dpi = NativeWindow.DisplayDpi();
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
    }

    /// <summary>The app sets <see cref="Screen.fullScreen"/> to enter or leave full screen (a borderless desktop-sized window).</summary>
    private void FollowFullScreenRequest()
    {
        if (Screen.fullScreen == _graphics.IsFullScreen) return;
        _graphics.HardwareModeSwitch = false;
        _graphics.IsFullScreen = Screen.fullScreen;
        _graphics.ApplyChanges();
    }

    /// <summary>
    /// Copies the real state out before each tick. A difference in Screen.fullScreen after the tick
    /// is therefore the app's request, which FollowFullScreenRequest then carries out.
    /// </summary>
    private void UpdateScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Screen.width = pp.BackBufferWidth;
        Screen.height = pp.BackBufferHeight;
        Screen.dpi = _dpi;
        Screen.fullScreen = _graphics.IsFullScreen;
    }

    protected override void Update(GameTime gameTime)
    {
        if (QuitSignals.QuitRequested) { Exit(); return; }
        var rate = _runtime.Clock.TargetFrameRate;
        // Stepped time moves on without waiting: 1/30 s at a rate of 30, and 1/60 s when the rate
        // is zero or less, which has no interval of its own. In real time a rest can be cut short
        // by a window event; the plain wait cannot.
        if (_steppedTime is not null) _steppedTime.Advance(TimeSpan.FromSeconds(1.0 / (rate > 0 ? rate : 60)));
        else if (_restBeforeNextFrame is { } rest) _pacer.Rest(rate, rest, NativeWindow.WaitForEvent);
        else _pacer.WaitForNextFrame(rate);
        _frameTimer.Begin();
        // Must come before Feed, which turns y over with Screen.height: at a height of 960, a
        // window y of 100 becomes 860.
        UpdateScreen();
        _input.Feed(_runtime.Input, Screen.height, IsActive);
        _runtime.Tick();
        FollowFullScreenRequest();
        base.Update(gameTime);
        _runtime.BuildDrawList(_drawList);
        var fingerprint = DrawListFingerprint.Of(_drawList);
        // Compares with the previous frame's fingerprint, so it has to run before the next line
        // replaces it.
        if (_steppedTime is null) _restBeforeNextFrame = NextRest(fingerprint != _frameFingerprint, rate);
        _frameFingerprint = fingerprint;
        // Read after FollowFullScreenRequest, which may just have changed the back buffer's size.
        var pp = GraphicsDevice.PresentationParameters;
        // Returning here leaves the timer running for EndDraw to stop. SuppressDraw skips both
        // Draw and EndDraw, so the path below has to stop it itself.
        if (_present.NeedsDraw(_frameFingerprint, pp.BackBufferWidth, pp.BackBufferHeight)) return;
        SuppressDraw();
        // A frame that is not drawn is a frame too: its work ends here.
        _frameTimer.End(_runtime.Clock.TargetFrameRate);
        if (_options.FrameLog) LogFrames();
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        _renderer.Render(_drawList, pp.BackBufferWidth, pp.BackBufferHeight);
        base.Draw(gameTime);
        _present.Drawn(_frameFingerprint, pp.BackBufferWidth, pp.BackBufferHeight);
        _framesDrawn++;
        // The count has just gone up, so Frames of 0 and 1 both save the first drawn frame. The
        // back buffer is read here because its content need not survive being presented in
        // EndDraw.
        if (_options.ScreenshotPath is { } path && _framesDrawn >= _options.Frames)
        {
            Console.WriteLine("Frame work: " + _frameTimer.Summary + "; " + _frameTimer.RecentSummary);
            SaveScreenshot(path);
            Exit();
        }
    }

    /// <summary>The wait before the next frame: longer than a frame while nothing moves and nothing is pending.</summary>
    private TimeSpan? NextRest(bool pictureChanged, int rate)
    {
        var input = _runtime.Input;
        // Held buttons and touches count as busy even when they report nothing new, and so does
        // work whose result may arrive from another thread or the network.
        var busy = input.Events.Count > 0 || input.Touches.Count > 0 || input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2)
            || _runtime.MainThread.Count > 0 || _runtime.MainThread.BackgroundPending > 0 || HttpRequest.OnTheWire > 0;
        var clock = _runtime.Clock;
        // Null when nothing is scheduled, and zero when the call is overdue: due at 12.5 with the
        // clock at 12.0 gives 0.5 s, due at 11.9 gives 0.
        TimeSpan? untilDue = _runtime.Scheduler.NextDue is { } due ? TimeSpan.FromSeconds(Math.Max(0, due - clock.TimeAsDouble)) : null;
        // At 42 seconds past the minute the wait below comes to 18.03 s; exactly on the minute it
        // is 60.03 s.
        var now = clock.UtcNow;
        // A little past the minute, so that the frame that wakes already reads the new one.
        var untilMinute = TimeSpan.FromTicks(TimeSpan.TicksPerMinute - now.Ticks % TimeSpan.TicksPerMinute) + TimeSpan.FromMilliseconds(30);
        return _rest.Next(pictureChanged, busy, untilDue, untilMinute, TimeSpan.FromSeconds(1.0 / (rate > 0 ? rate : 60)));
    }

    /// <summary>A drawn frame's work ends once it is presented.</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        _frameTimer.End(_runtime.Clock.TargetFrameRate);
        if (_options.FrameLog) LogFrames();
    }

    private long _lastFrameLog;

    /// <summary>Once a second: the frame timer's counts and the garbage collector's total pause and full collections.</summary>
    private void LogFrames()
    {
        // Zero means nothing is logged yet, so the first frame logs at once. A call that returns
        // here leaves the timer's window alone, and its slowest frame still shows in the next
        // line.
        if (_lastFrameLog != 0 && Stopwatch.GetElapsedTime(_lastFrameLog) < TimeSpan.FromSeconds(1)) return;
        _lastFrameLog = Stopwatch.GetTimestamp();
        Console.WriteLine(FormattableString.Invariant(
            $"Frame log: {_frameTimer.TakeWindow()} gc-pause {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms gen2 {GC.CollectionCount(2)}"));
    }

    /// <summary>
    /// A failure is printed and turned into exit code 1 rather than thrown, so Draw still goes on
    /// to Exit.
    /// </summary>
    private void SaveScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            // Four bytes a pixel: 540 by 960 takes 2,073,600 bytes.
            var pixels = new byte[pp.BackBufferWidth * pp.BackBufferHeight * 4];
            GraphicsDevice.GetBackBufferData(pixels);
            // Alpha is at bytes 3, 7, 11 and so on. Blending can leave it below 255, which would
            // make the saved picture partly see-through.
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            var full = Path.GetFullPath(path);
            // File.Create does not make missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var file = File.Create(full);
            PngWriter.Write(file, pixels, pp.BackBufferWidth, pp.BackBufferHeight);
            Console.WriteLine($"Saved {pp.BackBufferWidth}x{pp.BackBufferHeight} screenshot to {full}");
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Could not save the screenshot: {ex.Message}");
            ExitCode = 1;
        }
    }

    /// <summary>Writes what the app keeps in memory (the stored settings) before the process ends.</summary>
    public void FlushUserData()
    {
        // Still null if the game ends before LoadContent has created the runtime.
        if (_runtime is null) return;
        if (_runtime.Settings.Save()) Log.Info("Stored settings saved.");
    }

    protected override void UnloadContent()
    {
        // The fields are null if loading stopped early. The renderer goes first because it was
        // given the fonts.
        _renderer?.Dispose();
        _fonts?.Dispose();
        base.UnloadContent();
    }
}
