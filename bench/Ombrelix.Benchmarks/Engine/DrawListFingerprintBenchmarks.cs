using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ombrelix.Engine;

namespace Ombrelix.Benchmarks.Engine;

/// <summary>
/// What the host pays every frame to tell an unchanged frame from a changed one: the digest of a draw list the
/// size of the map screen's (48 textured tile meshes, 300 panels, 200 labels, 100 icons of triangles, clips).
/// It replaces drawing the frame whenever nothing changed.
/// </summary>
[MemoryDiagnoser]
public class DrawListFingerprintBenchmarks
{
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        var quad = Mesh.Quad(256, 256);
        for (var i = 0; i < 48; i++)
        {
            var material = new Material("Unlit/Texture") { mainTexture = new Texture2D(256, 256), renderQueue = 1000 };
            _list.Add(new DrawMesh(quad, material, Matrix4x4.CreateTranslation(i % 8 * 256, 0, i / 8 * 256), Matrix4x4.Identity));
        }
        for (var i = 0; i < 300; i++)
        {
            if (i % 30 == 0) _list.Add(new PushClip(new Rect(i, i, 400, 300)));
            _list.Add(new DrawRect(new Rect(i, i * 2, 120, 40), Color.gray, 8, Color.black, 1, 4));
            if (i % 3 == 0) _list.Add(new DrawText($"Label number {i}", new Rect(i, i, 200, 20), 14, Color.black));
            if (i % 3 == 1) _list.Add(new DrawTriangles(Disc(24), Fan(24), Color.blue));
            if (i % 30 == 29) _list.Add(new PopClip());
        }
    }

    private static Vector2[] Disc(int n)
    {
        var points = new Vector2[n + 1];
        for (var i = 0; i < n; i++) points[i + 1] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n)) * 10;
        return points;
    }

    private static int[] Fan(int n)
    {
        var indices = new int[n * 3];
        for (var i = 0; i < n; i++) (indices[i * 3], indices[i * 3 + 1], indices[i * 3 + 2]) = (0, i + 1, (i + 1) % n + 1);
        return indices;
    }

    [Benchmark]
    public ulong Digest() => DrawListFingerprint.Of(_list);
}
