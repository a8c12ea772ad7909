using System.Formats.Nrbf;
using Core.Serialization;

namespace Core;

/// <summary>The user-data file format: an MS-NRBF stream whose root is the class "UserData".</summary>
public static class UserDataCodec
{
    public const string ClassName = "UserData";
    public const string LibraryName = "Ombrelix, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const string LibrarySimpleName = "Ombrelix";

    /// <summary>The record as stored; <paramref name="record"/>'s token must already be in its stored form.</summary>
    public static byte[] Encode(UserData record) =>
        new NrbfWriter(ClassName, LibraryName)
            .AddString(nameof(UserData.token), record.token)
            .AddString(nameof(UserData.language), record.language)
            .AddInt32(nameof(UserData.timezoneId), record.timezoneId)
            .AddString(nameof(UserData.radarId), record.radarId)
            .AddString(nameof(UserData.clusterId), record.clusterId)
            .ToArray();

    /// <summary>Reads one record; bytes after the stream's end record are ignored.</summary>
    /// <exception cref="UserDataFormatException">The stream is truncated, malformed or holds another object; no other exception type leaves.</exception>
    public static UserData Decode(Stream stream)
    {
        try
        {
            var root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
            if (root is not ClassRecord record)
                throw new UserDataFormatException($"The root object is a {root.RecordType} record, not a class.");
            if (record.TypeName.FullName != ClassName || record.TypeName.AssemblyName?.Name != LibrarySimpleName)
                throw new UserDataFormatException($"The root object is of class \"{record.TypeName.AssemblyQualifiedName}\", not a user record.");

            foreach (var member in new[] { "token", "language", "timezoneId", "radarId", "clusterId" })
                if (!record.HasMember(member))
                    throw new UserDataFormatException($"The user record has no member \"{member}\".");

            return new UserData
            {
                token = record.GetString(nameof(UserData.token)),
                language = record.GetString(nameof(UserData.language)),
                timezoneId = record.GetInt32(nameof(UserData.timezoneId)),
                radarId = record.GetString(nameof(UserData.radarId)),
                clusterId = record.GetString(nameof(UserData.clusterId)),
            };
        }
        catch (Exception e) when (e is not UserDataFormatException)
        {
            // Whatever the decoder makes of a damaged stream (an IOException for some shapes), it is one kind of
            // failure here: the file cannot be read as the record.
            throw new UserDataFormatException($"The user-data file is damaged: {e.Message}", e);
        }
    }
}
