namespace Ombrelix.Engine;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with a material in the world layer. The render pass tells the
/// object's components when the renderer enters or leaves the camera's view.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Material? material { get; set; }

    /// <summary>Order among renderers of the same render queue: lower first.</summary>
    public int sortingOrder { get; set; }

    public bool isVisible { get; internal set; }

    internal void SetVisible(bool visible)
    {
        if (visible == isVisible) return;
        isVisible = visible;
        foreach (var c in gameObject.GetComponents<Component>())
        {
            try
            {
                if (visible) c.OnBecameVisible();
                else c.OnBecameInvisible();
            }
            catch (Exception ex)
            {
                EngineRuntime.Report(ex);
            }
        }
    }
}
