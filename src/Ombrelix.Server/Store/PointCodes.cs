using System.Security.Cryptography;

namespace Ombrelix.Server.Store;

/// <summary>Point codes: random, URL- and list-safe (never contain ","), hard to guess.</summary>
internal static class PointCodes
{
    private const string Alphabet = "abcdefghijkmnpqrstuvwxyz23456789";

    public static string New() => RandomNumberGenerator.GetString(Alphabet, 12);
}
