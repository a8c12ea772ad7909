namespace L10n;

/// <summary>The keys of one screen.</summary>
public sealed class SceneEntity
{
    public List<KeyEntity> keyEntities = new();
    public bool open;
    public string sceneName = "";
    public bool allowEdit;
}
