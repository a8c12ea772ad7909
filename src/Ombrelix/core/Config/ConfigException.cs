namespace Core.Config;

/// <summary>The configuration record is missing or cannot be read; the application cannot start without it.</summary>
public sealed class ConfigException : Exception
{
    public ConfigException(string message, Exception? inner = null) : base(message, inner) { }
}
