/*
 * Tests how the session token is sealed for storage, and the key file behind it. A protector takes
 * a list of key stores: it seals with the first one that gives a key and writes that store's id
 * into the value, then uses the id to find the key again when reading. Most cases use an in-memory
 * store whose key and availability the test controls; the last two work on a real file in a
 * temporary folder.
 */
using System.Security.Cryptography;
using Core.Security;

namespace Ombrelix.Client.Tests.UserData;

public class TokenProtectorTests
{
    private const string Cookie = "X-Talvek-Token=0123456789abcdef";

    /// <summary>
    /// A key store under the test's control. Offline hides even an existing key. Otherwise a
    /// missing key is made only when create is true, and is then kept, so later calls return the
    /// same 32 bytes.
    /// </summary>
    internal sealed class MemoryKeyStore : ITokenKeyStore
    {
        public MemoryKeyStore(string id, byte[]? key = null) { Id = id; Key = key; }
        public string Id { get; }
        public byte[]? Key { get; set; }
        public bool Offline { get; set; }
        public byte[]? GetKey(bool create)
        {
            if (Offline) return null;
            if (Key is null && create) Key = RandomNumberGenerator.GetBytes(32);
            return Key;
        }
    }

    [Fact]
    public void Round_trips_with_a_random_nonce_and_no_plain_text()
    {
        var protector = new TokenProtector(new[] { new MemoryKeyStore("mem") });

        var first = protector.Protect(Cookie);
        var second = protector.Protect(Cookie);

        Assert.StartsWith("ombx1:mem:", first);
        // The same text sealed twice with the same key must differ, which is what the random nonce
        // brings about.
        Assert.NotEqual(first, second);
        Assert.DoesNotContain("0123456789abcdef", first);
        Assert.True(protector.TryUnprotect(first, out var plain));
        Assert.Equal(Cookie, plain);
    }

    [Fact]
    public void Uses_the_first_store_that_gives_a_key_and_reads_back_by_store_id()
    {
        var keyring = new MemoryKeyStore("keyring") { Offline = true };
        var file = new MemoryKeyStore("file");
        var protector = new TokenProtector(new ITokenKeyStore[] { keyring, file });

        var stored = protector.Protect(Cookie);

        Assert.StartsWith("ombx1:file:", stored);
        // With the keyring back and first in the list, the value must still be opened with the key
        // of "file", the id written in it.
        keyring.Offline = false;
        var reader = new TokenProtector(new ITokenKeyStore[] { keyring, new MemoryKeyStore("file", file.Key) });
        Assert.True(reader.TryUnprotect(stored, out var plain));
        Assert.Equal(Cookie, plain);
    }

    [Fact]
    public void Rejects_altered_foreign_and_unreadable_values()
    {
        var store = new MemoryKeyStore("mem");
        var protector = new TokenProtector(new[] { store });
        var stored = protector.Protect(Cookie);
        var payload = Convert.FromBase64String(stored["ombx1:mem:".Length..]);
        // Flips one bit in the last byte, so the value is still valid Base64 of the right length
        // and only the integrity check can reject it.
        payload[^1] ^= 1;
        var altered = "ombx1:mem:" + Convert.ToBase64String(payload);
        // Has the same store id but makes its own random key, so the id matches and the key does
        // not.
        var otherKey = new TokenProtector(new[] { new MemoryKeyStore("mem") });

        // In turn: a changed payload, a token with no prefix, an unknown store id, text that is
        // not Base64, a payload of only three bytes, and a prefix with nothing after it. Each must
        // give false and not an exception.
        foreach (var value in new[] { altered, Cookie, "ombx1:other:" + stored["ombx1:mem:".Length..], "ombx1:mem:not base64!", "ombx1:mem:AAAA", "ombx1:" })
            Assert.False(protector.TryUnprotect(value, out _), value);
        Assert.False(otherKey.TryUnprotect(stored, out _));
        // A value sealed for one store cannot be passed off as another store's.
        var relabelled = new TokenProtector(new[] { new MemoryKeyStore("copy", store.Key) });
        // The copy holds the same key, so only the id differs. The id therefore has to be bound
        // into the sealed data.
        Assert.False(relabelled.TryUnprotect("ombx1:copy:" + stored["ombx1:mem:".Length..], out _));
    }

    [Fact]
    public void Without_any_key_protection_fails_instead_of_storing_plain_text()
    {
        var protector = new TokenProtector(new[] { new MemoryKeyStore("mem") { Offline = true } });

        Assert.Throws<CryptographicException>(() => protector.Protect(Cookie));
    }

    [Fact]
    public void Key_file_is_owner_only_and_stable()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "token.key");
        var store = new FileKeyStore(path);

        Assert.Null(store.GetKey(create: false));
        var key = store.GetKey(create: true)!;

        Assert.Equal(32, key.Length);
        // A new store object on the same path has to read the key from the file, not from memory.
        Assert.Equal(key, new FileKeyStore(path).GetKey(create: false));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // Opens the file to group and others. The next read must still return the key and also
            // set the mode back to owner only.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            Assert.Equal(key, new FileKeyStore(path).GetKey(create: false));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void Damaged_key_file_gives_no_key_and_is_replaced_on_demand()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "token.key");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        var store = new FileKeyStore(path);

        // Three bytes are no 32-byte key. With create false that counts as having none; with
        // create true a new key is written over the file.
        Assert.Null(store.GetKey(create: false));
        Assert.Equal(32, store.GetKey(create: true)!.Length);
        Assert.Equal(32, new FileInfo(path).Length);
    }
}
