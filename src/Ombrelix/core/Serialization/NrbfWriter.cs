/*
 * Collects members through chained AddString and AddInt32 calls, then ToArray turns them into the
 * bytes of one stream. The order of adding fixes the order of names, types and values, because
 * each pass in ToArray walks the same list. ToArray leaves that list unchanged, so it can be
 * called again, also after adding more members.
 */
using System.Text;

namespace Core.Serialization;

/// <summary>
/// Writes MS-NRBF streams whose root is one class of string and 32-bit integer members, record for record
/// as the .NET binary serializer lays them out: header, library, class with member types, the member
/// values in place (strings as string objects or null records), end record.
/// </summary>
public sealed class NrbfWriter
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte PrimitiveInt32 = 8;

    private const int RootId = 1;
    private const int LibraryId = 2;

    private readonly List<(string Name, object? Value, bool IsInt)> _members = new();

    public NrbfWriter(string className, string libraryName)
    {
        ClassName = className;
        LibraryName = libraryName;
    }

    public string ClassName { get; }
    public string LibraryName { get; }

    public NrbfWriter AddString(string name, string? value)
    {
        _members.Add((name, value, false));
        return this;
    }

    public NrbfWriter AddInt32(string name, int value)
    {
        _members.Add((name, value, true));
        return this;
    }

    public byte[] ToArray()
    {
        using var buffer = new MemoryStream();
        // BinaryWriter already produces the forms the format uses: little-endian integers, and
        // strings as UTF-8 behind a variable-length byte count.
        using (var w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1);  // major version
            w.Write(0);  // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(ClassName);
            w.Write(_members.Count);
            // The class record holds names, then type bytes, then extra type data that only
            // primitives have. A string A followed by an integer B gives A, B, then 1, 0, then a
            // single 8.
            foreach (var m in _members) w.Write(m.Name);
            foreach (var m in _members) w.Write(m.IsInt ? BinaryTypePrimitive : BinaryTypeString);
            foreach (var m in _members)
                if (m.IsInt) w.Write(PrimitiveInt32);
            w.Write(LibraryId);

            // Ids 1 and 2 belong to the root and the library, so strings start at 3. Only non-null
            // strings use one up: "x", null, 7, "y" gives "x" id 3 and "y" id 4.
            var nextId = LibraryId + 1;
            foreach (var m in _members)
            {
                if (m.IsInt)
                {
                    // Written bare, without a record byte, since the type list above already
                    // declares it an Int32.
                    w.Write((int)m.Value!);
                }
                else if (m.Value is string s)
                {
                    w.Write(BinaryObjectString);
                    w.Write(nextId++);
                    w.Write(s);
                }
                else
                {
                    w.Write(ObjectNull);
                }
            }

            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }
}
