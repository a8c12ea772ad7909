using Ombrelix.Engine;

namespace Map;

/// <summary>Keeps the top-down map camera at one world unit per <see cref="MapPixelRatio.Current"/> screen pixels (one on ordinary screens).</summary>
public sealed class MapCameraFit : Component
{
    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        if (_camera is not null && Screen.height > 0) _camera.orthographicSize = Screen.height / (2f * MapPixelRatio.Current);
    }
}
