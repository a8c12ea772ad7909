using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ombrelix.Engine;

/// <summary>
/// A 64-bit digest of everything a draw list makes the host draw: every command with all its values, the
/// contents of its arrays and meshes, each material's values, and for textures their identity, size, sampling
/// and <see cref="Texture2D.Version"/> (the host uploads pixels only when the version moves). Two lists with the
/// same digest draw the same picture, so a host may keep the last frame on screen instead of drawing it again.
/// A command or material value of a kind it does not know makes the digest differ every time: unknown is changed.
/// </summary>
public static class DrawListFingerprint
{
    private static readonly HashSet<Type> Unknown = new();
    private static long _unknown;

    public static ulong Of(DrawList list)
    {
        var h = new Hasher();
        h.Add(list.ClearColor);
        h.Add(list.Commands.Count);
        foreach (var command in list.Commands) Add(ref h, command);
        return h.Value;
    }

    private static void Add(ref Hasher h, DrawCommand command)
    {
        switch (command)
        {
            case DrawMesh m:
                h.Add(1);
                Add(ref h, m.Mesh);
                Add(ref h, m.Material);
                h.Add(m.LocalToWorld);
                h.Add(m.WorldToScreen);
                break;
            case DrawRect r:
                h.Add(2);
                h.Add(r.Rect);
                h.Add(r.Fill);
                h.Add(r.CornerRadius);
                h.Add(r.Border);
                h.Add(r.BorderWidth);
                h.Add(r.ShadowSize);
                break;
            case DrawImage i:
                h.Add(3);
                Add(ref h, i.Texture);
                h.Add(i.Rect);
                h.Add(i.Uv);
                h.Add(i.Tint);
                h.Add(i.RotationDegrees);
                break;
            case DrawText t:
                h.Add(4);
                h.Add(t.Text.AsSpan());
                h.Add(t.Rect);
                h.Add(t.FontSize);
                h.Add(t.Color);
                h.Add((int)t.Horizontal | (int)t.Vertical << 8 | (t.Bold ? 1 << 16 : 0));
                break;
            case DrawTriangles t:
                h.Add(5);
                h.Add<Vector2>(t.Points);
                h.Add<int>(t.Indices);
                h.Add(t.Color);
                h.Add<Color32>(t.VertexColors);
                break;
            case DrawLine l:
                h.Add(6);
                h.Add<Vector2>(l.Points);
                h.Add(l.Width);
                h.Add(l.Color);
                h.Add(l.Closed ? 1 : 0);
                break;
            case PushClip c:
                h.Add(7);
                h.Add(c.Rect);
                break;
            case PopClip:
                h.Add(8);
                break;
            default:
                AddUnknown(ref h, command.GetType());
                break;
        }
    }

    private static void Add(ref Hasher h, Mesh mesh)
    {
        h.Add<Vector3>(mesh.vertices);
        h.Add<Vector2>(mesh.uv);
        h.Add<Color32>(mesh.colors);
        h.Add<int>(mesh.triangles);
    }

    private static void Add(ref Hasher h, Material material)
    {
        h.Add(material.shader.AsSpan());
        h.Add(material.renderQueue);
        h.Add(material.Values.Count);
        foreach (var (key, value) in material.Values)
        {
            h.Add(key.AsSpan());
            switch (value)
            {
                case Texture2D t: h.Add(1); Add(ref h, t); break;
                case float f: h.Add(2); h.Add(f); break;
                case int i: h.Add(3); h.Add(i); break;
                case Color c: h.Add(4); h.Add(c); break;
                case Vector4 v: h.Add(5); h.Add(v); break;
                case float[] a: h.Add(6); h.Add<float>(a); break;
                case Vector4[] a: h.Add(7); h.Add<Vector4>(a); break;
                case Color32[] a: h.Add(8); h.Add<Color32>(a); break;
                case Color[] a: h.Add(9); h.Add<Color>(a); break;
                case int[] a: h.Add(10); h.Add<int>(a); break;
                case Vector2 v: h.Add(11); h.Add(v); break;
                case Vector3 v: h.Add(12); h.Add(v); break;
                case Matrix4x4 m: h.Add(13); h.Add(m); break;
                case bool b: h.Add(14); h.Add(b ? 1 : 0); break;
                case string t: h.Add(15); h.Add(t.AsSpan()); break;
                default: AddUnknown(ref h, value.GetType()); break;
            }
        }
    }

    private static void Add(ref Hasher h, Texture2D texture)
    {
        h.Add(texture.Id);
        h.Add(texture.Version);
        h.Add(texture.Width);
        h.Add(texture.Height);
        h.Add((int)texture.filterMode | (int)texture.wrapMode << 8 | (texture.IsReleased ? 1 << 16 : 0));
    }

    /// <summary>Something it cannot digest: the frame counts as changed, and the kind is named once in the log.</summary>
    private static void AddUnknown(ref Hasher h, Type kind)
    {
        h.Add(Interlocked.Increment(ref _unknown));
        lock (Unknown)
            if (Unknown.Add(kind)) Log.Warning($"Draw lists holding a {kind.Name} are drawn every frame: teach DrawListFingerprint to digest it.");
    }

    /// <summary>Words mixed in one at a time (a multiply-rotate hash with a strong final mix).</summary>
    private struct Hasher
    {
        private ulong _state = 0x9E3779B97F4A7C15UL;
        private ulong _length;

        public Hasher() { }

        public readonly ulong Value
        {
            get
            {
                var x = _state ^ _length;
                x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
                x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
                return x ^ (x >> 31);
            }
        }

        private void Word(ulong w)
        {
            _state = BitOperations.RotateLeft(_state ^ (w * 0xC2B2AE3D27D4EB4FUL), 31) * 0x9E3779B97F4A7C15UL;
            _length++;
        }

        public void Add(long value) => Word((ulong)value);

        public void Add(int value) => Word((uint)value);

        public void Add<T>(in T value) where T : unmanaged => Bytes(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

        /// <summary>An array's contents; null and empty differ.</summary>
        public void Add<T>(T[]? values) where T : unmanaged
        {
            if (values is null) { Word(ulong.MaxValue); return; }
            Word((ulong)values.Length);
            Bytes(MemoryMarshal.AsBytes(values.AsSpan()));
        }

        public void Add(ReadOnlySpan<char> text)
        {
            Word((ulong)text.Length);
            Bytes(MemoryMarshal.AsBytes(text));
        }

        private void Bytes(ReadOnlySpan<byte> bytes)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(bytes);
            foreach (var w in words) Word(w);
            var rest = bytes[(words.Length * sizeof(ulong))..];
            if (rest.IsEmpty) return;
            ulong tail = 0;
            for (var i = 0; i < rest.Length; i++) tail |= (ulong)rest[i] << (8 * i);
            Word(tail | (ulong)rest.Length << 56);
        }
    }
}
