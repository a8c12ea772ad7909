/// <summary>A shift of a screen object: Left and Top move it left and down, Right and Bottom right and up.</summary>
public sealed record Translate(float Top = 0, float Bottom = 0, float Left = 0, float Right = 0);
