using SharpFuzz;

namespace Ombrelix.Fuzz;

/// <summary>The command line both fuzz programs share.</summary>
public static class FuzzRunner
{
    /// <summary>
    /// <c>TARGET</c> runs under AFL++ (input on the fuzzer's shared memory);
    /// <c>TARGET FILE...</c> runs the files once each, to replay findings; <c>--list</c> names the targets; <c>--seeds DIR</c> writes a starting corpus per target.
    /// </summary>
    public static int Run(string[] args, IReadOnlyDictionary<string, Action<byte[]>> targets, Func<string, int> writeSeeds)
    {
        if (args is ["--seeds", var folder]) return writeSeeds(folder);
        if (args.Length == 0 || args[0] == "--list")
        {
            Console.WriteLine(string.Join('\n', targets.Keys));
            return args.Length == 0 ? 2 : 0;
        }
        if (!targets.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine($"Unknown target {args[0]}; targets: {string.Join(", ", targets.Keys)}");
            return 2;
        }
        if (args.Length > 1)
        {
            foreach (var file in args.Skip(1)) target(File.ReadAllBytes(file));
            return 0;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            target(copy.ToArray());
        });
        return 0;
    }
}
