namespace Ombrelix.Server.Hosting;

/// <summary>A start that cannot succeed; the message is the one line the operator reads.</summary>
public sealed class StartupFailure(string message, Exception? inner = null) : Exception(message, inner);
