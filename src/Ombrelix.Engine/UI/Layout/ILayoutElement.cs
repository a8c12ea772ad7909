namespace Ombrelix.Engine.UI;

/// <summary>A component that knows the size its object would like along an axis (0 horizontal, 1 vertical).</summary>
public interface ILayoutElement
{
    /// <summary>The preferred size, or a negative value for "no preference".</summary>
    float GetPreferredSize(int axis);
}
