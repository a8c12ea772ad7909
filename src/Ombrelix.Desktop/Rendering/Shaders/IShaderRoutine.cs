using Ombrelix.Engine;

namespace Ombrelix.Desktop.Rendering.Shaders;

/// <summary>Draws world-layer meshes whose material names this routine's shader.</summary>
public interface IShaderRoutine
{
    void Draw(DrawMesh command, IWorldDrawContext context);
}
