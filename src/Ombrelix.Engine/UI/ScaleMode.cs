/*
 * Names two UI sizing modes: constant pixels, or scaling with screen size.
 */
namespace Ombrelix.Engine.UI;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
