namespace Web.Overlay;

/// <summary>A page whose markup cannot be read; the web view reports it as a page error.</summary>
public sealed class PageFormatException(string message, Exception inner) : Exception(message, inner);
