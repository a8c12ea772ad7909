using Map.Radar;
using Ombrelix.Engine;

namespace Map.Overlays;

/// <summary>
/// A picture lying on the map: a flat mesh on its own object with a material of <see cref="Shader"/> drawn at
/// <see cref="RenderQueue"/> (a line of <see cref="RenderQueues"/>), redrawn by <see cref="MapFollower.MapUpdated"/>.
/// Made with <see cref="Add{T}"/> under the map screen's world-overlay slot.
/// </summary>
public abstract class MapOverlay : MapFollower
{
    /// <summary>Half the side of the square the overlay is drawn on until it sizes its mesh itself.</summary>
    public const float DefaultHalfSize = 4096;

    public abstract int RenderQueue { get; }

    public abstract string Shader { get; }

    public MeshRenderer Renderer { get; private set; } = null!;

    public Material Material { get; private set; } = null!;

    protected override void Awake()
    {
        var filter = gameObject.GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.mesh ??= OverlayMesh.Square(DefaultHalfSize);
        Material = new Material(Shader) { renderQueue = RenderQueue, name = GetType().Name };
        Renderer = gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        Renderer.material = Material;
    }

    /// <summary>A new overlay of type <typeparamref name="T"/> on an object of its own under <paramref name="parent"/>.</summary>
    public static T Add<T>(Transform parent, string? name = null) where T : MapOverlay, new()
        => new GameObject(name ?? typeof(T).Name, parent).AddComponent<T>();
}
