/*
 * Tests the codec that stores the user's settings in .NET's binary serialization format (NRBF).
 * The encoder's output is checked with the platform's own NrbfDecoder and by a round trip through
 * the codec. The decoder is then given hand-built, shortened, damaged and foreign input. Whatever
 * it cannot read has to end in a UserDataFormatException, so callers have a single exception type
 * to handle.
 */
using System.Formats.Nrbf;
using System.Text;
using Core;

namespace Ombrelix.Client.Tests.UserData;

public class UserDataCodecTests
{
    private static Core.UserData Sample() => new()
    {
        token = "ombx1:file:abc",
        language = "Japanese",
        timezoneId = 80,
        radarId = "PAWR-SUITA",
        clusterId = "C01",
    };

    [Fact]
    public void Decoder_sees_the_class_library_and_five_members_in_order()
    {
        var bytes = UserDataCodec.Encode(Sample());

        // Uses the platform's decoder because a mistake made alike in Encode and Decode would go
        // unseen in a round trip.
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(bytes));
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes)));
        Assert.Equal("UserData", root.TypeName.FullName);
        Assert.Equal("Ombrelix, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        // Compares the order as well as the names, so moving a member in the encoder breaks this
        // test.
        Assert.Equal(new[] { "token", "language", "timezoneId", "radarId", "clusterId" }, root.MemberNames);
        Assert.Equal("ombx1:file:abc", root.GetString("token"));
        Assert.Equal("Japanese", root.GetString("language"));
        Assert.Equal(80, root.GetInt32("timezoneId"));
        Assert.Equal("PAWR-SUITA", root.GetString("radarId"));
        Assert.Equal("C01", root.GetString("clusterId"));
    }

    [Theory]
    [InlineData(null, null, 32, null, null)]
    [InlineData("", "", 0, "", "")]
    [InlineData("t", "English", -1, "レーダー", "クラスタ")]
    [InlineData("x", "Japanese", int.MaxValue, "r", "c")]
    public void Round_trips(string? token, string? language, int zone, string? radar, string? cluster)
    {
        var record = new Core.UserData { token = token, language = language, timezoneId = zone, radarId = radar, clusterId = cluster };

        var back = UserDataCodec.Decode(new MemoryStream(UserDataCodec.Encode(record)));

        // Null and empty strings have to stay distinct, and the zone is kept as it is, even at -1
        // or the largest int.
        Assert.Equal((token, language, zone, radar, cluster), (back.token, back.language, back.timezoneId, back.radarId, back.clusterId));
    }

    [Fact]
    public void Long_strings_use_a_multi_byte_length_prefix()
    {
        // The length counts UTF-8 bytes, seven bits to each prefix byte. The token has 200 + 3 =
        // 203 bytes, over the 127 that fit in one prefix byte, so it needs two; 20000 is over
        // 16383 and needs three.
        var record = new Core.UserData { token = new string('a', 200) + "終", language = new string('b', 20000) };

        var back = UserDataCodec.Decode(new MemoryStream(UserDataCodec.Encode(record)));

        Assert.Equal(record.token, back.token);
        Assert.Equal(record.language, back.language);
    }

    [Fact]
    public void Reference_to_an_earlier_string_and_bytes_after_the_end_are_accepted()
    {
        // radarId and clusterId name one string object, as a serializer writes a string instance used twice.
        var b = new List<byte> { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 };
        b.Add(12); b.AddRange(Int(2)); b.AddRange(Str(UserDataCodec.LibraryName));
        b.Add(5); b.AddRange(Int(1)); b.AddRange(Str("UserData")); b.AddRange(Int(5));
        // The member names come first, and the values below follow in the same order.
        foreach (var m in new[] { "token", "language", "timezoneId", "radarId", "clusterId" }) b.AddRange(Str(m));
        b.AddRange(new byte[] { 1, 1, 0, 1, 1, 8 }); b.AddRange(Int(2));
        b.Add(10);                                              // token: null
        b.Add(6); b.AddRange(Int(3)); b.AddRange(Str("English"));
        b.AddRange(Int(32));
        // "R1" is written as object 4, the number that clusterId refers to below. The decoder has
        // to remember strings by their number to fill both members.
        b.Add(6); b.AddRange(Int(4)); b.AddRange(Str("R1"));
        b.Add(9); b.AddRange(Int(4));                           // clusterId: reference to object 4
        b.Add(11);
        // Decoding stops at the end marker, so what follows it must not matter.
        b.AddRange(Encoding.ASCII.GetBytes("trailing garbage"));

        var back = UserDataCodec.Decode(new MemoryStream(b.ToArray()));

        Assert.Null(back.token);
        Assert.Equal(("English", 32, "R1", "R1"), (back.language, back.timezoneId, back.radarId, back.clusterId));
    }

    [Fact]
    public void Every_truncation_is_a_format_error()
    {
        var bytes = UserDataCodec.Encode(Sample());
        // Runs from empty input up to one byte short of the whole. Extra bytes after the end are
        // accepted, but a missing last byte is not.
        for (var length = 0; length < bytes.Length; length++)
        {
            var cut = bytes.AsSpan(0, length).ToArray();
            Assert.Throws<UserDataFormatException>(() => UserDataCodec.Decode(new MemoryStream(cut)));
        }
    }

    [Theory]
    [MemberData(nameof(UserDataStoreTests.Unreadable), MemberType = typeof(UserDataStoreTests))]
    public void Damaged_input_of_any_shape_is_a_format_error(string shape, byte[] bytes)
    {
        // The shape only names the case in the test results.
        _ = shape;
        Assert.Throws<UserDataFormatException>(() => UserDataCodec.Decode(new MemoryStream(bytes)));
    }

    [Theory]
    [InlineData("Other", "Ombrelix, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("UserData", "SomethingElse, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")]
    public void A_foreign_class_is_a_format_error(string className, string library)
    {
        // Each case has just one wrong name, class or library, while all five members are valid,
        // so both names have to be checked.
        var bytes = new Core.Serialization.NrbfWriter(className, library)
            .AddString("token", "t").AddString("language", "English").AddInt32("timezoneId", 1)
            .AddString("radarId", "r").AddString("clusterId", "c").ToArray();

        Assert.Throws<UserDataFormatException>(() => UserDataCodec.Decode(new MemoryStream(bytes)));
    }

    [Fact]
    public void Missing_member_or_wrong_member_type_is_a_format_error()
    {
        // Leaves out clusterId, the last member.
        var missing = new Core.Serialization.NrbfWriter("UserData", UserDataCodec.LibraryName)
            .AddString("token", "t").AddString("language", "English").AddInt32("timezoneId", 1).AddString("radarId", "r").ToArray();
        // All five names are present, but timezoneId is written as the string "1" where an int is
        // expected; it must not be converted.
        var wrongType = new Core.Serialization.NrbfWriter("UserData", UserDataCodec.LibraryName)
            .AddString("token", "t").AddString("language", "English").AddString("timezoneId", "1")
            .AddString("radarId", "r").AddString("clusterId", "c").ToArray();

        Assert.Throws<UserDataFormatException>(() => UserDataCodec.Decode(new MemoryStream(missing)));
        Assert.Throws<UserDataFormatException>(() => UserDataCodec.Decode(new MemoryStream(wrongType)));
    }

    private static byte[] Int(int v) => BitConverter.GetBytes(v);

    /// <summary>
    /// Puts the length in UTF-8 bytes before the text, so "R1" becomes 2 followed by its two
    /// characters.
    /// </summary>
    private static byte[] Str(string s)
    {
        var data = Encoding.UTF8.GetBytes(s);
        return new[] { (byte)data.Length }.Concat(data).ToArray(); // all strings here are shorter than 128 bytes
    }
}
