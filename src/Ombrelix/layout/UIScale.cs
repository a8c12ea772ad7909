/// <summary>The scale and shift of adaptable screen objects in the desktop and the phone layout.</summary>
public sealed record UIScale(float ScalePC = 1, float ScaleSP = 1, Translate? TranslatePC = null, Translate? TranslateSP = null);
