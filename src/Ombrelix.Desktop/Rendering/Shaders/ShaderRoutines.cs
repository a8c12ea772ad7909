/*
 * Maps a material's shader name to the routine that draws it: the constructor fills the table,
 * Register adds or replaces an entry, and Resolve hands back the unlit mesh routine for a name the
 * table lacks.
 */
namespace Ombrelix.Desktop.Rendering.Shaders;

/// <summary>Drawing routines by material shader name. Unknown shaders draw as textured, tinted meshes.</summary>
public sealed class ShaderRoutines
{
    private readonly Dictionary<string, IShaderRoutine> _routines = new(StringComparer.Ordinal);

    public ShaderRoutines()
    {
        // Must come before the registrations below, which share this one instance.
        Fallback = new UnlitMeshRoutine();
        Register("Unlit/Texture", Fallback);
        Register("Unlit/Transparent", Fallback);
        Register("Unlit/Color", Fallback);
        Register(RadarCoverageRoutine.ShaderName, new RadarCoverageRoutine());
        Register(RingRoutine.ShaderName, new RingRoutine());
        Register(PaletteRoutine.ShaderName, new PaletteRoutine());
    }

    public IShaderRoutine Fallback { get; }

    public void Register(string shaderName, IShaderRoutine routine) => _routines[shaderName] = routine;

    public IShaderRoutine Resolve(string shaderName) => _routines.GetValueOrDefault(shaderName, Fallback);
}
