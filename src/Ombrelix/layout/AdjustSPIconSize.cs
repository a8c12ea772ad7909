/// <summary>One size class of phone screens: screens larger than <see cref="MaxInch"/> take its scale and shift.</summary>
public sealed record AdjustSPIconSize(float ScaleSize, float MaxInch, Translate? Translate = null);
