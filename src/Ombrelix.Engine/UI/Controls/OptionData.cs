/*
 * Pairs a text with an optional sprite, compared by value.
 */
namespace Ombrelix.Engine.UI;

public sealed record OptionData(string text, Sprite? image = null);
