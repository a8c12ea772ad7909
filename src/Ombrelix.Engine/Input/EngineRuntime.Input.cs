namespace Ombrelix.Engine;

public sealed partial class EngineRuntime
{
    public InputState Input { get; } = new();

    partial void OnCreated()
    {
        FrameStarted += Input.BeginFrame;
        FrameEnded += Input.EndFrame;
        OnCreatedServices();
    }

    /// <summary>Hook for the runtime's other services to wire themselves up at creation.</summary>
    partial void OnCreatedServices();
}
