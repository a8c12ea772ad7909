/*
 * Checks that damaged, foreign or absurd radar files end in a RadarFileException with a useful
 * message, not in some other exception. Readers maps a short format key to a reader and Fixtures
 * maps the same keys to real files, so tests can truncate a file or hand it to the wrong reader.
 * Other tests build a small scan with RadarFiles and spoil one thing in it, in the metadata or
 * directly in the bytes. Assert.Throws accepts only the exact exception type, so an index or
 * memory error escaping from the parsing fails the test.
 */
using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Server.Tests.Rain.Radar;

public class RadarFileRefusalTests
{
    /// <summary>
    /// The delegates return object because the readers' result types differ. The name "f" is what
    /// messages must start with in the truncation test.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], object>> Readers = new()
    {
        ["odim"] = bytes => OdimPolarReader.Read(bytes, "f"),
        ["cfradial"] = bytes => CfRadialReader.Read(bytes, "f"),
        ["comp"] = bytes => OdimCartesianReader.Read(bytes, "f"),
        ["knmi"] = bytes => KnmiCompositeReader.Read(bytes, "f"),
    };

    /// <summary>
    /// There is no entry for "comp", so that key can choose a reader but not a file.
    /// </summary>
    private static readonly Dictionary<string, string> Fixtures = new()
    {
        ["odim"] = RadarFiles.Norway,
        ["cfradial"] = RadarFiles.Okinawa,
        ["knmi"] = RadarFiles.Netherlands0300,
    };

    [Theory]
    [InlineData("odim")]
    [InlineData("cfradial")]
    [InlineData("knmi")]
    public void A_truncated_file_is_refused_with_a_reason_at_any_length(string format)
    {
        var whole = File.ReadAllBytes(Fixtures[format]);
        // The whole file must read without error first; otherwise the refusals below could have a
        // cause other than the cut.
        Readers[format](whole);
        // The lengths run from an empty file, through 7 bytes (one short of the 8-byte HDF5
        // signature), to a file lacking only its last byte.
        foreach (int length in new[] { 0, 7, 100, 1000, 4000, whole.Length / 3, whole.Length / 2, whole.Length - 1 })
        {
            var error = Assert.Throws<RadarFileException>(() => Readers[format](whole[..length]));
            Assert.StartsWith("f: ", error.Message);
        }
    }

    [Theory]
    // A file handed to the wrong reader says what it lacks.
    [InlineData("knmi", "odim", "group what is missing")]
    [InlineData("cfradial", "odim", "group what is missing")]
    [InlineData("odim", "cfradial", "Conventions")]
    [InlineData("knmi", "cfradial", "Conventions")]
    [InlineData("odim", "knmi", "group geographic is missing")]
    [InlineData("odim", "comp", "not a Cartesian")]
    public void A_file_of_another_layout_is_refused_by_what_it_lacks(string fixture, string reader, string reason)
    {
        // The file is complete here, so the refusal must come from its layout and name the missing
        // part.
        var error = Assert.Throws<RadarFileException>(() => Readers[reader](File.ReadAllBytes(Fixtures[fixture])));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// The first string selects the damage in the test below and must match its comparisons
    /// exactly; a label matching none leaves the scan intact, and the expected exception does not
    /// come. The second is a fragment of the message.
    /// </summary>
    public static TheoryData<string, string> BrokenScans() => new()
    {
        { "no nbins", "nbins" },
        { "absurd nbins", "nbins" },
        { "rays unlike the data", "values where" },
        { "short startazA", "startazA" },
        { "no source", "source" },
        { "bad time", "not a UTC date" },
        { "only velocity", "reflectivity" },
        { "not on earth", "not on the earth" },
    };

    [Theory]
    [MemberData(nameof(BrokenScans))]
    public void A_scan_with_missing_or_absurd_metadata_is_refused_with_the_reason(string fault, string reason)
    {
        // Four rays of three gates need exactly these 12 bytes, so the scan is consistent until a
        // fault is applied.
        var sweep = new RadarFiles.Sweep(0.5, 4, 3, 0, 500, new byte[12]);
        // Two azimuths are given for four rays.
        if (fault == "short startazA") sweep = sweep with { StartAz = [0, 90], StopAz = [90, 180] };
        if (fault == "bad time") sweep = sweep with { Start = "25:61:00" };
        if (fault == "only velocity") sweep = sweep with { Quantity = "VRADH" };
        // Faults come in two stages: those above change the sweep description, while this callback
        // edits attributes in the built file tree. The latitude of 95 is passed directly.
        var bytes = RadarFiles.Polar("SCAN", fault == "not on earth" ? 95 : 35, 135, [sweep], file =>
        {
            var where = (PureHDF.H5Group)((PureHDF.H5Group)file["dataset1"])["where"];
            var what = (PureHDF.H5Group)file["what"];
            switch (fault)
            {
                case "no nbins": where.Attributes.Remove("nbins"); break;
                case "absurd nbins": where.Attributes["nbins"] = 1_000_000_000L; break;
                // Five rays of three gates would need 15 values, but the data holds 12.
                case "rays unlike the data": where.Attributes["nrays"] = 5L; break;
                case "no source": what.Attributes.Remove("source"); break;
            }
        });
        var error = Assert.Throws<RadarFileException>(() => OdimPolarReader.Read(bytes, "scan.h5"));
        Assert.Contains(reason, error.Message);
        Assert.StartsWith("scan.h5: ", error.Message);
    }

    [Fact]
    public void A_string_whose_heap_entry_claims_an_impossible_length_is_refused_not_an_out_of_memory_crash()
    {
        // Variable-length strings live in a global heap ("GCOL"): collection header of 16 bytes, then per object an
        // index (2), a reference count (2), 4 reserved bytes and the object's size (8). Found by the fuzzer.
        var bytes = RadarFiles.Scan(35, 135, new RadarFiles.Sweep(0.5, 4, 3, 0, 500, new byte[12]));
        int heap = bytes.AsSpan().IndexOf("GCOL"u8);
        // IndexOf gives -1 when the marker is absent, and the write below would then land on
        // unrelated bytes.
        Assert.True(heap > 0);
        // The first object follows the 16-byte header, and its size field follows 8 more bytes (2
        // + 2 + 4), so the write goes 24 bytes past the marker.
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(heap + 16 + 8), 0x7FFF_FFF0); // above Array.MaxLength

        var error = Assert.Throws<RadarFileException>(() => OdimPolarReader.Read(bytes, "heap.h5"));
        Assert.StartsWith("heap.h5: damaged HDF5: a structure claims an impossible size", error.Message);
    }

    [Fact]
    public void Bytes_that_are_not_HDF5_and_a_missing_file_are_refused()
    {
        Assert.Contains("not an HDF5 file", Assert.Throws<RadarFileException>(() => OdimPolarReader.Read("plain text, not radar data"u8.ToArray(), "t")).Message);
        // The signature and a few bytes of a superblock (found by the fuzzer: the superblock was read past the end).
        byte[] stub = [0x89, (byte)'H', (byte)'D', (byte)'F', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0, 0, 8];
        // The 8 signature bytes are intact, so this stub passes for HDF5 and fails only when the 6
        // bytes after them run out.
        Assert.Contains("inside the HDF5 superblock", Assert.Throws<RadarFileException>(() => OdimPolarReader.Read(stub, "t")).Message);
        // This call takes a path instead of bytes; the fresh GUID ensures that no such file
        // exists.
        Assert.Contains("no such file", Assert.Throws<RadarFileException>(() => KnmiCompositeReader.Read(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".h5"))).Message);
    }
}
