using Ombrelix.Engine;

namespace Map;

/// <summary>Keeps the top-down map camera at one world unit per screen pixel.</summary>
public sealed class MapCameraFit : Component
{
    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        if (_camera is not null && Screen.height > 0) _camera.orthographicSize = Screen.height / 2f;
    }
}
