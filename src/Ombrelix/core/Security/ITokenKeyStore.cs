namespace Core.Security;

/// <summary>A place in the platform's protected storage that keeps the 256-bit key of the token cipher.</summary>
public interface ITokenKeyStore
{
    /// <summary>Short name written into every value protected with this store's key.</summary>
    string Id { get; }

    /// <summary>The key, created first when <paramref name="create"/> is set and none exists; null when the store cannot give one.</summary>
    byte[]? GetKey(bool create);

    /// <summary>
    /// Fetches the key ahead of use, off the main thread, for a store that must ask another process; afterwards
    /// <see cref="GetKey"/> answers without waiting. Stores that answer at once have nothing to do.
    /// </summary>
    Task PrepareAsync() => Task.CompletedTask;
}
