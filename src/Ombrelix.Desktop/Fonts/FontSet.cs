using FontStashSharp;

namespace Ombrelix.Desktop.Fonts;

/// <summary>
/// The bundled typeface at the sizes in use. Sizes are rounded to quarter pixels, which keeps the number of
/// cached sizes small while canvas scaling (say 14 × 1.25) still gets its exact size, so that measuring at the
/// layout's size agrees with drawing. Needs no graphics device, so layout tests can use it.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string BundledFontFile = "ipaexg.ttf";

    private readonly FontSystem _system;

    public FontSet(byte[] fontData)
    {
        _system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
            FontResolutionFactor = 1,
            KernelWidth = 0,
            KernelHeight = 0,
        });
        _system.AddFont(fontData);
    }

    /// <summary>Loads the font shipped next to the program (assets/fonts).</summary>
    public static FontSet LoadBundled() => new(File.ReadAllBytes(BundledFontPath()));

    public static string BundledFontPath() => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", BundledFontFile);

    public static float PixelSize(float fontSize) => Math.Max(1f, MathF.Round(fontSize * 4f) / 4f);

    public SpriteFontBase Get(float fontSize) => _system.GetFont(PixelSize(fontSize));

    public void Dispose() => _system.Dispose();
}
