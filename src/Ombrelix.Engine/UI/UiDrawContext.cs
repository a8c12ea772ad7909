namespace Ombrelix.Engine.UI;

/// <summary>What a graphic needs while it appends its commands: the list, the inherited alpha and the canvas.</summary>
public sealed class UiDrawContext
{
    internal UiDrawContext(DrawList list, Canvas canvas)
    {
        List = list;
        Canvas = canvas;
    }

    public DrawList List { get; }

    public Canvas Canvas { get; }

    /// <summary>The product of the canvas groups' alphas above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    public void Add(DrawCommand command) => List.Add(command);

    /// <summary>A colour with the groups' alpha applied.</summary>
    public Color Fade(Color c) => c with { a = c.a * Alpha };

    /// <summary>Local UI units to screen pixels for a graphic (the canvas scale times its own scales).</summary>
    public static float ScaleOf(Component c) => c.transform.lossyScale.Y;

    public Rect Snap(Rect r)
    {
        if (!Canvas.pixelPerfect) return r;
        return Rect.MinMax(MathF.Round(r.xMin), MathF.Round(r.yMin), MathF.Round(r.xMax), MathF.Round(r.yMax));
    }
}
