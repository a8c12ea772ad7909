namespace Ombrelix.Engine;

public sealed partial class EngineRuntime
{
    private readonly WorldRenderPass _worldPass = new();

    /// <summary>UI systems append their commands after the world layer.</summary>
    public event Action<DrawList>? RenderUi;

    /// <summary>Fills a draw list for the frame just run: the world layer, then the UI.</summary>
    public void BuildDrawList(DrawList list)
    {
        list.Clear();
        try { _worldPass.Build(Scenes, list); }
        catch (Exception ex) { ReportException(ex); }
        try { RenderUi?.Invoke(list); }
        catch (Exception ex) { ReportException(ex); }
    }
}
