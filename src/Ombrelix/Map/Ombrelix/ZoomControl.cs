/*
 * Ties allowUserControl on the assigned map control to this component's enabled state.
 */
using Ombrelix.Engine;

namespace Map.Ombrelix;

/// <summary>While enabled, the map cannot be dragged.</summary>
public sealed class ZoomControl : Component
{
    public OmbrelixTileSetControl? onlineMapController;

    protected override void OnEnable()
    {
        if (onlineMapController is not null) onlineMapController.allowUserControl = false;
    }

    protected override void OnDisable()
    {
        // Sets true whatever the flag was before OnEnable, as no earlier value is kept.
        if (onlineMapController is not null) onlineMapController.allowUserControl = true;
    }
}
