namespace Core.Security;

/// <summary>The key stores of this platform, most protected first.</summary>
public static class TokenKeyStores
{
    public const string KeyFileName = "token.key";

    /// <param name="folder">The private data folder; the key file fallback lies there.</param>
    public static IReadOnlyList<ITokenKeyStore> ForPlatform(string folder)
    {
        var keyFile = new FileKeyStore(Path.Combine(folder, KeyFileName));
        if (OperatingSystem.IsWindows())
            return new ITokenKeyStore[] { new DpapiKeyStore(Path.Combine(folder, KeyFileName + ".dpapi")), keyFile };
        if (OperatingSystem.IsLinux())
            return new ITokenKeyStore[] { new SecretServiceKeyStore(), keyFile };
        // macOS: the Keychain's command-line tool takes secrets only as arguments, which other processes can
        // read, so the owner-only key file serves there too.
        return new ITokenKeyStore[] { keyFile };
    }
}
