using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>
/// A named animation of one object: a fade of its canvas group, a move of its anchored position and/or a scale,
/// each from a start to an end value over <see cref="length"/> seconds. Unset tracks leave the property alone.
/// </summary>
public sealed class AnimationClip(string name, float length)
{
    public string name { get; } = name;

    public float length { get; } = Math.Max(0f, length);

    public Ease ease { get; init; } = Ease.OutCubic;

    public (float from, float to)? Alpha { get; init; }

    public (Vector2 from, Vector2 to)? Position { get; init; }

    public (Vector2 from, Vector2 to)? Scale { get; init; }

    /// <summary>Turn the object off when the clip ends (a fade-out or a slide-away).</summary>
    public bool deactivateAtEnd { get; init; }

    public static AnimationClip Fade(string name, float from, float to, float seconds) => new(name, seconds) { Alpha = (from, to) };

    public static AnimationClip Move(string name, Vector2 from, Vector2 to, float seconds) => new(name, seconds) { Position = (from, to) };

    internal void Sample(GameObject go, float t)
    {
        var k = Easing.Apply(ease, length <= 0 ? 1 : t / length);
        if (Alpha is var (a0, a1))
        {
            var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
            group.alpha = a0 + (a1 - a0) * k;
        }
        if (Position is var (p0, p1) && go.rectTransform is { } rt) rt.anchoredPosition = Vector2.Lerp(p0, p1, k);
        if (Scale is var (s0, s1))
        {
            var s = Vector2.Lerp(s0, s1, k);
            go.transform.localScale = new Vector3(s.X, s.Y, go.transform.localScale.Z);
        }
    }
}
