namespace Core;

/// <summary>The user-data file is damaged or holds something else than a user record.</summary>
public sealed class UserDataFormatException : Exception
{
    public UserDataFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
