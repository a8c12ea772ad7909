using System.Globalization;
using PureHDF;
using PureHDF.VOL.Native;

namespace Ombrelix.Server.Rain.Radar;

/// <summary>Checked access to the HDF5 files radar products come in: every fault becomes a <see cref="RadarFileException"/>.</summary>
internal static class Hdf
{
    /// <summary>Larger than any radar product; a bigger file is refused before it is read.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>Most values one dataset may hold (a continental composite has a few million).</summary>
    public const long MaxElements = 64L * 1024 * 1024;

    // A composite's chunks can be several megabytes; PureHDF's default 1 MB cache would decompress them again and again.
    private const ulong ChunkCacheBytes = 64UL * 1024 * 1024;

    /// <summary>Opens the file's bytes (read whole: products are small) and runs the reader, turning any fault into a reason.</summary>
    public static T Read<T>(string path, string format, Func<NativeFile, T> read)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new RadarFileException($"{path}: no such file.");
            if (info.Length > MaxFileBytes)
                throw new RadarFileException($"{path}: {info.Length} bytes is too large for a {format} file.");
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            throw new RadarFileException($"{path}: cannot be read ({e.Message}).", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new RadarFileException($"{path}: cannot be read ({e.Message}).", e);
        }
        return Read(bytes, $"{Path.GetFileName(path)}", format, read);
    }

    public static T Read<T>(byte[] bytes, string name, string format, Func<NativeFile, T> read)
    {
        long signatureAt = SignatureOffset(bytes);
        if (signatureAt < 0)
            throw new RadarFileException($"{name}: not an HDF5 file, so not {format}.");
        if (StoredEndOfFile(bytes, signatureAt) is long end && end > bytes.Length)
            throw new RadarFileException(end == long.MaxValue
                ? $"{name}: truncated: {bytes.Length} bytes end inside the HDF5 superblock."
                : $"{name}: truncated: {bytes.Length} bytes of the {end} the file says it has.");
        try
        {
            using var file = H5File.Open(new MemoryStream(bytes, writable: false), leaveOpen: false);
            return read(file);
        }
        catch (RadarFileException e)
        {
            throw new RadarFileException($"{name}: not a usable {format} file: {e.Message}", e);
        }
        catch (OutOfMemoryException e)
        {
            // A damaged length makes PureHDF ask for an array beyond what .NET can make at all; nothing was allocated.
            throw new RadarFileException($"{name}: damaged HDF5: a structure claims an impossible size ({e.Message}).", e);
        }
        catch (Exception e)
        {
            // PureHDF reports damaged structures with many exception types (end of stream, bad signatures, index errors).
            throw new RadarFileException($"{name}: damaged or truncated HDF5 ({e.GetType().Name}: {e.Message}).", e);
        }
    }

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'H', (byte)'D', (byte)'F', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Where the HDF5 signature is: at the start or after a user block (512, 1024, 2048 … bytes); −1 if nowhere.</summary>
    private static long SignatureOffset(byte[] bytes)
    {
        for (long at = 0; at + 8 <= bytes.Length; at = at == 0 ? 512 : at * 2)
            if (bytes.AsSpan((int)at, 8).SequenceEqual(Signature))
                return at;
        return -1;
    }

    /// <summary>
    /// The file length the superblock records (base address + end-of-file address), as HDF5 itself checks before
    /// reading; null if the superblock is too short to say.
    /// </summary>
    private static long? StoredEndOfFile(byte[] bytes, long at)
    {
        var span = bytes.AsSpan((int)at);
        if (span.Length < 16)
            return long.MaxValue;
        int version = span[8];
        int offsetSize, position;
        if (version is 0 or 1)
        {
            offsetSize = span[13];
            // signature 8, versions and sizes 8, K values 4, flags 4, (version 1: indexed K 2 + reserved 2), base, free space.
            position = 24 + (version == 1 ? 4 : 0);
            position += 2 * offsetSize;
        }
        else
        {
            offsetSize = span[9];
            // signature 8, version 1, sizes 2, flags 1, base, extension.
            position = 12 + 2 * offsetSize;
        }
        if (offsetSize is not (2 or 4 or 8))
            return null;
        if (span.Length < position + offsetSize)
            return long.MaxValue;
        ulong eof = offsetSize switch
        {
            2 => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(span[position..]),
            4 => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(span[position..]),
            _ => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(span[position..]),
        };
        return eof == ulong.MaxValue ? null : (long)Math.Min(eof + (ulong)at, long.MaxValue);
    }

    public static IH5Group Group(IH5Group parent, string path) =>
        parent.LinkExists(path) && parent.Get(path) is IH5Group group ? group : throw new RadarFileException($"group {path} is missing.");

    public static IH5Group? OptionalGroup(IH5Group parent, string path) =>
        parent.LinkExists(path) && parent.Get(path) is IH5Group group ? group : null;

    public static IH5Dataset Dataset(IH5Group parent, string path) =>
        parent.LinkExists(path) && parent.Get(path) is IH5Dataset dataset ? dataset : throw new RadarFileException($"dataset {path} is missing.");

    public static bool Has(IH5Object owner, string attribute) => owner.AttributeExists(attribute);

    public static string String(IH5Object owner, string attribute) =>
        OptionalString(owner, attribute) ?? throw new RadarFileException($"attribute {Where(owner)}{attribute} is missing.");

    public static string? OptionalString(IH5Object owner, string attribute)
    {
        if (!owner.AttributeExists(attribute))
            return null;
        var value = owner.Attribute(attribute);
        return IsText(value.Type)
            ? value.Read<string>().TrimEnd('\0', ' ')
            : Numbers(value.Type, value.Space, () => value).FirstOrDefault().ToString(CultureInfo.InvariantCulture);
    }

    public static double Number(IH5Object owner, string attribute) =>
        OptionalNumber(owner, attribute) ?? throw new RadarFileException($"attribute {Where(owner)}{attribute} is missing.");

    public static double? OptionalNumber(IH5Object owner, string attribute)
    {
        if (!owner.AttributeExists(attribute))
            return null;
        var values = NumberArray(owner, attribute);
        if (values.Length == 0)
            throw new RadarFileException($"attribute {Where(owner)}{attribute} is empty.");
        if (!double.IsFinite(values[0]))
            throw new RadarFileException($"attribute {Where(owner)}{attribute} is not a finite number.");
        return values[0];
    }

    /// <summary>A numeric attribute of any integer or float type; a string attribute holding a number is accepted too.</summary>
    public static double[] NumberArray(IH5Object owner, string attribute)
    {
        var value = owner.Attribute(attribute);
        if (IsText(value.Type))
        {
            string text = value.Read<string>().TrimEnd('\0', ' ');
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed)
                ? [parsed]
                : throw new RadarFileException($"attribute {Where(owner)}{attribute} is \"{text}\", not a number.");
        }
        return Numbers(value.Type, value.Space, () => value);
    }

    /// <summary>A whole dataset as doubles, whatever its numeric type, after checking its size.</summary>
    public static double[] DatasetNumbers(IH5Dataset dataset, long expectedElements = -1)
    {
        long count = Elements(dataset.Space, dataset.Name ?? "dataset");
        if (expectedElements >= 0 && count != expectedElements)
            throw new RadarFileException($"dataset {dataset.Name} holds {count} values where {expectedElements} are expected.");
        return Numbers(dataset.Type, dataset.Space, () => dataset);
    }

    /// <summary>The dimensions of a dataset, refusing one too large to be a radar product.</summary>
    public static ulong[] Dimensions(IH5Dataset dataset)
    {
        Elements(dataset.Space, dataset.Name ?? "dataset");
        return dataset.Space.Dimensions;
    }

    public static string CharDataset(IH5Dataset dataset)
    {
        if (Elements(dataset.Space, dataset.Name ?? "dataset") > 4096)
            throw new RadarFileException($"text dataset {dataset.Name} is too long.");
        if (dataset.Type.Class == H5DataTypeClass.String && dataset.Type.Size != 1)
            return string.Concat(dataset.Read<string[]>()).TrimEnd('\0', ' ');
        var bytes = dataset.Read<byte[]>();
        int end = Array.IndexOf(bytes, (byte)0);
        return System.Text.Encoding.ASCII.GetString(bytes, 0, end < 0 ? bytes.Length : end).Trim();
    }

    private static long Elements(IH5Dataspace space, string name)
    {
        long count = 1;
        foreach (ulong dimension in space.Dimensions)
        {
            if (dimension > (ulong)MaxElements || (count *= (long)dimension) > MaxElements)
                throw new RadarFileException($"{name} claims {string.Join(" × ", space.Dimensions)} values, far more than any radar product.");
        }
        return count;
    }

    private static double[] Numbers(IH5DataType type, IH5Dataspace space, Func<object> source)
    {
        Elements(space, "attribute");
        static double[] Convert<TIn>(TIn[] values, Func<TIn, double> f) => Array.ConvertAll(values, v => f(v));
        return (type.Class, type.Size, type.Class == H5DataTypeClass.FixedPoint && type.FixedPoint.IsSigned) switch
        {
            (H5DataTypeClass.FloatingPoint, 8, _) => Read<double>(source),
            (H5DataTypeClass.FloatingPoint, 4, _) => Convert(Read<float>(source), v => v),
            (H5DataTypeClass.FixedPoint, 1, false) => Convert(Read<byte>(source), v => v),
            (H5DataTypeClass.FixedPoint, 1, true) => Convert(Read<sbyte>(source), v => v),
            (H5DataTypeClass.FixedPoint, 2, false) => Convert(Read<ushort>(source), v => v),
            (H5DataTypeClass.FixedPoint, 2, true) => Convert(Read<short>(source), v => v),
            (H5DataTypeClass.FixedPoint, 4, false) => Convert(Read<uint>(source), v => v),
            (H5DataTypeClass.FixedPoint, 4, true) => Convert(Read<int>(source), v => v),
            (H5DataTypeClass.FixedPoint, 8, false) => Convert(Read<ulong>(source), v => v),
            (H5DataTypeClass.FixedPoint, 8, true) => Convert(Read<long>(source), v => v),
            _ => throw new RadarFileException($"values of type {type.Class} ({type.Size} bytes) are not numbers."),
        };
    }

    private static T[] Read<T>(Func<object> source) where T : unmanaged => source() switch
    {
        NativeDataset dataset => dataset.Read<T[]>(new H5DatasetAccess(null!, null!, new SimpleReadingChunkCache(64, ChunkCacheBytes))),
        IH5Dataset dataset => dataset.Read<T[]>(),
        IH5Attribute attribute => attribute.Space.Type == H5DataspaceType.Scalar ? [attribute.Read<T>()] : attribute.Read<T[]>(),
        _ => throw new InvalidOperationException(),
    };

    // Fixed-length strings are class String; variable-length ones (as many writers make them) are VariableLength.
    private static bool IsText(IH5DataType type) => type.Class is H5DataTypeClass.String or H5DataTypeClass.VariableLength;

    private static string Where(IH5Object owner) => string.IsNullOrEmpty(owner.Name) || owner.Name == "/" ? "" : owner.Name + "/";
}
