namespace Ombrelix.Server.Rain;

/// <summary>Hashes that are the same in every process and run (unlike string.GetHashCode).</summary>
public static class StableHash
{
    public static ulong Mix(ulong value)
    {
        value += 0x9E3779B97F4A7C15UL;
        value = (value ^ (value >> 30)) * 0xBF58476D1CE4E5B9UL;
        value = (value ^ (value >> 27)) * 0x94D049BB133111EBUL;
        return value ^ (value >> 31);
    }

    public static ulong Of(long a, long b, long c, long d) =>
        Mix(Mix(Mix(Mix((ulong)a) ^ (ulong)b) ^ (ulong)c) ^ (ulong)d);

    public static ulong Of(string text)
    {
        ulong hash = 0xCBF29CE484222325UL;
        foreach (char ch in text)
        {
            hash ^= ch;
            hash *= 0x100000001B3UL;
        }
        return Mix(hash);
    }
}

/// <summary>A short stream of uniform numbers in [0, 1) drawn from one hash.</summary>
public struct HashSequence(ulong seed)
{
    private ulong _state = seed;

    public double Next()
    {
        _state = StableHash.Mix(_state);
        return (_state >> 11) * (1.0 / (1UL << 53));
    }

    public double Between(double low, double high) => low + (high - low) * Next();
}
