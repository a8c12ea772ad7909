using Microsoft.Xna.Framework;

namespace Ombrelix.Benchmarks.Desktop;

/// <summary>A tiny MonoGame window whose graphics device the upload benchmarks use.</summary>
internal sealed class HiddenGame : Game
{
    public HiddenGame()
    {
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
    }
}
