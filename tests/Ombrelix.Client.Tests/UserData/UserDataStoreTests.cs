/*
 * Runs UserDataStore against real files in a temporary folder and checks what ends up on disk as
 * well as what loads. xUnit builds a new instance of the class for each test case, so _folder and
 * _store are not shared between cases. Tests write through _store, or plant raw bytes at its
 * FilePath, and then load through NewStore(), so the result has to come from the file and not from
 * memory. Both stores use token.key in the same folder, which lets one open what the other sealed.
 */
using System.Formats.Nrbf;
using System.Text;
using Core;
using Core.Security;

namespace Ombrelix.Client.Tests.UserData;

public class UserDataStoreTests : IDisposable
{
    /// <summary>
    /// Kept apart from the cookie name so that AssertNoPlainToken can search for the bare value: a
    /// file that dropped the name but kept the value would still fail.
    /// </summary>
    private const string TokenValue = "a1b2c3d4e5f60718293a4b5c6d7e8f90";
    private const string Cookie = "X-Talvek-Token=" + TokenValue;

    private readonly TempFolder _folder = new();
    private readonly UserDataStore _store;

    public UserDataStoreTests() => _store = NewStore();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Field initializers run before the constructor body, so _folder already exists when the
    /// constructor calls this.
    /// </summary>
    private UserDataStore NewStore()
        => new(_folder.Path, new TokenProtector(new[] { new FileKeyStore(Path.Combine(_folder.Path, "token.key")) }));

    private byte[] FileBytes() => File.ReadAllBytes(_store.FilePath);

    private static Core.UserData Record(string? token, int zone = 80) => new()
    {
        token = token, language = "Japanese", timezoneId = zone, radarId = "PAWR-KOBE", clusterId = "C2",
    };

    /// <summary>
    /// IndexOf gives -1 when the bytes do not occur. The raw file is searched, so a leak in any
    /// field or leftover region counts, not just one in the token field.
    /// </summary>
    private void AssertNoPlainToken()
    {
        var bytes = FileBytes();
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(TokenValue)));
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes("X-Talvek-Token")));
    }

    [Fact]
    public void Saved_file_holds_the_token_only_protected_and_reads_back()
    {
        _store.Save(Record(Cookie));

        AssertNoPlainToken();
        // Decoded with the platform's NRBF reader and not through the store, so the prefix is seen
        // as it stands on disk; Load would already have opened the token.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(FileBytes()));
        Assert.StartsWith(TokenProtector.Prefix, root.GetString("token"));
        var back = NewStore().Load()!;
        Assert.Equal((Cookie, "Japanese", 80, "PAWR-KOBE", "C2"), (back.token, back.language, back.timezoneId, back.radarId, back.clusterId));
        // The pattern also matches names with a suffix, such as playerInfo.dat.unreadable, so a
        // single match means the save left nothing beside the file.
        Assert.Single(Directory.GetFiles(_folder.Path, "playerInfo.dat*"));
    }

    [Fact]
    public void Shorter_record_replaces_a_longer_one_without_a_stale_tail()
    {
        // The 500 and 300 filler characters make this file far longer than the next one; writing
        // over it without cutting it to length would leave old bytes at the end.
        _store.Save(new Core.UserData { token = Cookie + new string('z', 500), language = "English", radarId = new string('r', 300), clusterId = "C9" });
        var shorter = new Core.UserData { token = "", language = "", timezoneId = 32 };

        _store.Save(shorter);

        // Equality with the bare codec output shows two things: no byte follows the record, and an
        // empty token is written as it is, without being sealed.
        Assert.Equal(UserDataCodec.Encode(shorter), FileBytes());
        var back = NewStore().Load()!;
        Assert.Equal(("", "", 32, (string?)null, (string?)null), (back.token, back.language, back.timezoneId, back.radarId, back.clusterId));
    }

    [Fact]
    public void Unset_strings_stay_unset()
    {
        _store.Save(new Core.UserData { timezoneId = 7 });

        var back = NewStore().Load()!;

        // Null has to survive as null: a token that was never set must come back neither as an
        // empty string nor as a sealed value.
        Assert.Equal(((string?)null, (string?)null, 7, (string?)null, (string?)null), (back.token, back.language, back.timezoneId, back.radarId, back.clusterId));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.9)]
    [InlineData(0.0)]
    public void Truncated_file_is_deleted_and_reads_as_missing(double keep)
    {
        _store.Save(Record(Cookie));
        var bytes = FileBytes();
        // The cast rounds down, so 0.9 of a 205-byte file keeps 184 bytes, and 0.0 leaves an empty
        // file that still exists.
        File.WriteAllBytes(_store.FilePath, bytes[..(int)(bytes.Length * keep)]);

        Assert.Null(NewStore().Load());
        // Only the file's own path is checked here. The "empty" case of Unreadable shows that such
        // content is kept in a copy beside it.
        Assert.False(File.Exists(_store.FilePath));
        Assert.Null(NewStore().Load());
    }

    [Fact]
    public void Plain_cookie_token_is_read_and_sealed_at_once()
    {
        // Written straight from the codec, past the protector, so the token lies in the file as
        // plain text.
        File.WriteAllBytes(_store.FilePath, UserDataCodec.Encode(Record(Cookie, zone: 12)));

        var back = NewStore().Load()!;

        Assert.Equal(Cookie, back.token);
        Assert.Equal(12, back.timezoneId);
        // No save was called since the file was planted, so Load itself must have rewritten it
        // with the token sealed.
        AssertNoPlainToken();
        Assert.Equal(Cookie, NewStore().Load()!.token);
    }

    [Fact]
    public void Token_sealed_with_a_lost_key_reads_as_unset_and_keeps_the_rest()
    {
        _store.Save(Record(Cookie));
        // The sealed token can no longer be opened by any store on this folder. Load must give up
        // that one field and not the whole record.
        File.Delete(Path.Combine(_folder.Path, "token.key"));

        var back = NewStore().Load()!;

        Assert.Null(back.token);
        Assert.Equal(("Japanese", 80, "PAWR-KOBE"), (back.language, back.timezoneId, back.radarId));
    }

    /// <summary>Files that cannot be read as the record, by the shape of their bytes.</summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        // A class record of an unnamed library whose root record is missing: the decoder fails with an IOException.
        { "library then end", Convert.FromHexString("0001000000FFFFFFFF01000000000000000C02000000FFFFFFFF0B") },
        // Found by fuzzing: a class record whose name has the length -1, which the decoder's string reader refuses with an IOException.
        { "class name of negative length", Convert.FromHexString("0001000000FFFFFFFF0100000000000000" + "0501000000" + "FFFFFFFF0F") },
        { "empty", [] },
        { "header only", Convert.FromHexString("0001000000FFFFFFFF0100000000000000") },
        { "unknown record type", Convert.FromHexString("0001000000FFFFFFFF0100000000000000FF") },
        { "a string as the root", Convert.FromHexString("0001000000010000000100000000000000060100000002686905") },
        { "text of another format", Encoding.UTF8.GetBytes("{\"token\":\"X-Talvek-Token=1\"}") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_cannot_be_read_is_set_aside_and_reads_as_missing(string shape, byte[] bytes)
    {
        // The shape only names the case in the test output.
        _ = shape;
        File.WriteAllBytes(_store.FilePath, bytes);

        Assert.Null(NewStore().Load());

        Assert.False(File.Exists(_store.FilePath));
        // The copy must match byte for byte, so nothing of the user's file is lost when its path
        // is freed.
        Assert.Equal(bytes, File.ReadAllBytes(_store.FilePath + ".unreadable"));
        Assert.Null(NewStore().Load());
        // A new user's first save starts a fresh file beside the copy.
        _store.Save(Record(Cookie));
        Assert.Equal(Cookie, NewStore().Load()!.token);
    }

    /// <summary>
    /// Gives no key even when asked to create one, so a protector with only this store cannot seal.
    /// </summary>
    private sealed class NoKeyStore : ITokenKeyStore
    {
        public string Id => "none";
        public byte[]? GetKey(bool create) => null;
    }

    /// <summary>Key stores that cannot give a key: none at all, and a key file that cannot be written.</summary>
    public static TheoryData<string> FailingKeyStores => new() { "none", "key file blocked" };

    private UserDataStore StoreWith(string keyStore)
    {
        if (keyStore == "none") return new UserDataStore(_folder.Path, new TokenProtector(new ITokenKeyStore[] { new NoKeyStore() }));
        var blocked = Path.Combine(_folder.Path, "blocked.key");
        // A directory at the key file's path makes it impossible to read or create a file there,
        // on every platform and without changing permissions.
        Directory.CreateDirectory(blocked);
        return new UserDataStore(_folder.Path, new TokenProtector(new[] { new FileKeyStore(blocked) }));
    }

    [Theory]
    [MemberData(nameof(FailingKeyStores))]
    public void A_plain_token_that_cannot_be_sealed_is_read_left_as_it_was_and_sealed_by_the_next_save_that_succeeds(string keyStore)
    {
        var plain = UserDataCodec.Encode(Record(Cookie, zone: 12));
        File.WriteAllBytes(_store.FilePath, plain);
        // Works on the same folder as _store, hence on the same user-data file; only the key
        // source differs.
        var failing = StoreWith(keyStore);

        var back = failing.Load()!;

        Assert.Equal((Cookie, 12), (back.token, back.timezoneId));
        // Load tries to seal a plain token at once. When that fails it must still return the
        // record and leave the file untouched, or the user would lose a working token.
        Assert.Equal(plain, FileBytes());
        // Zone 13 differs from the stored 12, so the next comparison would reveal a save that
        // wrote the record in spite of returning false.
        Assert.False(failing.TrySave(Record(Cookie, zone: 13)));
        Assert.Equal(plain, FileBytes());
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));

        // _store has a usable key file, so the record that the failing store returned can now be
        // written sealed.
        Assert.True(_store.TrySave(back));
        AssertNoPlainToken();
        Assert.Equal(Cookie, NewStore().Load()!.token);
    }
}
