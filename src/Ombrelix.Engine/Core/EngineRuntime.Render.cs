namespace Ombrelix.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>UI systems append their commands after the world layer.</summary>
    public event Action<DrawList>? RenderUi;

    /// <summary>Fills a draw list for the frame just run: the world layer, then the UI.</summary>
    public void BuildDrawList(DrawList list)
    {
        list.Clear();
        Guard(() => WorldRenderPass.Build(Scenes, list));
        Guard(() => RenderUi?.Invoke(list));
    }
}
