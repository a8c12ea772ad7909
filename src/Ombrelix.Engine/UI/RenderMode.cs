/*
 * Names the one canvas render mode, an overlay in screen space.
 */
namespace Ombrelix.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay }
