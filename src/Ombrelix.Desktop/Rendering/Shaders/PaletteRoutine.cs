using Ombrelix.Engine;

namespace Ombrelix.Desktop.Rendering.Shaders;

/// <summary>
/// A mesh whose main texture holds level indices (R8): each texel is shown in the colour of the material's
/// palette at its index, with point filtering so that cell edges stay hard at every zoom. Index 0 and indices
/// beyond the palette are transparent.
/// </summary>
public sealed class PaletteRoutine : IShaderRoutine
{
    public const string ShaderName = "Ombrelix/Palette";

    public void Draw(DrawMesh command, IWorldDrawContext context)
    {
        var material = command.Material;
        if (material.mainTexture is not { format: TextureFormat.R8 } texture || material.palette is not { } palette) return;
        if (!context.UseIndexedTexture(texture, palette)) return;
        UnlitMeshRoutine.AddMesh(command, context, textured: true);
    }
}
