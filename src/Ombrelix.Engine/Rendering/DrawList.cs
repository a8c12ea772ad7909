/*
 * Collects one frame's draw commands in drawing order.
 */
namespace Ombrelix.Engine;

public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();

    public Color ClearColor { get; set; } = Color.white;

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void Add(DrawCommand command) => _commands.Add(command);

    /// <summary>
    /// Leaves ClearColor as it was.
    /// </summary>
    public void Clear() => _commands.Clear();
}
