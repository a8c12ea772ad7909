using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>One finger on the screen this frame. Positions are pixels, origin at the bottom left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
