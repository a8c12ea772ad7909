using Ombrelix.Engine;

namespace Ombrelix.Desktop.Rendering;

/// <summary>
/// Decides whether a frame is drawn and presented. The engine runs every frame; the host draws only when the
/// frame's draw list differs from the one on screen (<see cref="DrawListFingerprint"/>), the back buffer
/// changed size, or the window system reported something that may have spoiled what is shown (exposed,
/// resized, shown, focused). Rasterising an unchanged frame is what an idle app would otherwise spend its time on.
/// </summary>
public sealed class PresentGate
{
    private ulong _shown;
    private (int, int) _shownSize;
    private bool _valid;
    private volatile bool _invalidated;

    /// <summary>When false every frame is drawn (screenshots count drawn frames).</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>What is on screen may be spoiled: draw the next frame whatever it holds. Any thread.</summary>
    public void Invalidate() => _invalidated = true;

    /// <summary>Whether a frame with this digest and back-buffer size has to be drawn.</summary>
    public bool NeedsDraw(ulong fingerprint, int width, int height)
        => !Enabled || !_valid || _invalidated || fingerprint != _shown || (width, height) != _shownSize;

    /// <summary>The frame was drawn and presented.</summary>
    public void Drawn(ulong fingerprint, int width, int height)
    {
        _invalidated = false;
        _shown = fingerprint;
        _shownSize = (width, height);
        _valid = true;
    }
}
