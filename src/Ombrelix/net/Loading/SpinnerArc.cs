using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Net;

/// <summary>
/// The loading indicator: a faint ring with an accent arc on it. The arc starts at the object's rotation about
/// the view axis, so turning the object turns the arc.
/// </summary>
public sealed class SpinnerArc : Graphic
{
    private const int Segments = 48;

    public SpinnerArc()
    {
        color = Theme.Accent;
        raycastTarget = false;
    }

    public Color trackColor { get; set; } = Theme.Lines;

    /// <summary>Stroke width in pixels at scale 1.</summary>
    public float thickness { get; set; } = 4f;

    /// <summary>Length of the arc in degrees.</summary>
    public float sweep { get; set; } = 100f;

    /// <summary>Where the arc starts, in degrees counter-clockwise from the top, read from the rotation.</summary>
    public float StartAngle
    {
        get
        {
            var q = transform.localRotation;
            return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        }
    }

    protected override void OnPopulate(UiDrawContext context, Rect screenRect)
    {
        var side = MathF.Min(screenRect.width, screenRect.height);
        if (side <= 0) return;
        var width = thickness * UiDrawContext.ScaleOf(this);
        var radius = (side - width) / 2;
        var centre = screenRect.center;
        context.Add(new DrawLine(Points(centre, radius, 0, 360), width, context.Fade(trackColor), Closed: true));
        context.Add(new DrawLine(Points(centre, radius, 90 + StartAngle, sweep), width, context.Fade(effectiveColor)));
    }

    private static Vector2[] Points(Vector2 centre, float radius, float fromDegrees, float sweepDegrees)
    {
        var n = Math.Max(2, (int)MathF.Ceiling(Segments * MathF.Abs(sweepDegrees) / 360f) + 1);
        var points = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // Clockwise from the start, as the indicator turns.
            var a = (fromDegrees - sweepDegrees * i / (n - 1)) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }
}
