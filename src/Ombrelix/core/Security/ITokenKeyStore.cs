namespace Core.Security;

/// <summary>A place in the platform's protected storage that keeps the 256-bit key of the token cipher.</summary>
public interface ITokenKeyStore
{
    /// <summary>Short name written into every value protected with this store's key.</summary>
    string Id { get; }

    /// <summary>The key, created first when <paramref name="create"/> is set and none exists; null when the store cannot give one.</summary>
    byte[]? GetKey(bool create);
}
