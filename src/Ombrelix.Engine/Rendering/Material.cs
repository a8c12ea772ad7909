/*
 * Keeps a material's parameters in one dictionary shared by the typed setters and getters. Setting
 * a key replaces whatever it held, even a value of another type. The getters return a fallback
 * instead of throwing when the key is missing or holds another type. DrawListFingerprint walks
 * Values to notice changed parameters, so a new kind of value needs a case there too.
 */
using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>
/// A shader name with named parameters. The host has one drawing routine per shader name
/// ("Unlit/Texture", "Unlit/Color", and the app's own overlay shaders).
/// </summary>
public sealed class Material(string shader)
{
    public const string MainTextureName = "_MainTex";
    public const string ColorName = "_Color";
    public const string PaletteName = "_Palette";

    /// <summary>
    /// Keys are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public string shader { get; set; } = shader;
    /// <summary>
    /// Starts as the shader name but does not follow later changes of shader.
    /// </summary>
    public string name { get; set; } = shader;

    /// <summary>Draw order among world objects: lower first.</summary>
    public int renderQueue { get; set; } = 2000;

    public Texture2D? mainTexture { get => GetTexture(MainTextureName); set => SetTexture(MainTextureName, value); }
    /// <summary>
    /// White when unset, whereas GetColor returns clear for a missing key.
    /// </summary>
    public Color color { get => HasProperty(ColorName) ? GetColor(ColorName) : Color.white; set => SetColor(ColorName, value); }

    public bool HasProperty(string key) => _values.ContainsKey(key);
    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>
    /// Null removes the key, so HasProperty turns false and Values holds no null texture.
    /// </summary>
    public void SetTexture(string key, Texture2D? t) { if (t is null) _values.Remove(key); else _values[key] = t; }
    public Texture2D? GetTexture(string key) => _values.TryGetValue(key, out var v) ? v as Texture2D : null;
    public void SetFloat(string key, float v) => _values[key] = v;
    /// <summary>
    /// The type must match exactly: a number stored with SetInt reads back as 0 here.
    /// </summary>
    public float GetFloat(string key) => _values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public void SetInt(string key, int v) => _values[key] = v;
    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public void SetColor(string key, Color v) => _values[key] = v;
    public Color GetColor(string key) => _values.TryGetValue(key, out var v) && v is Color c ? c : Color.clear;
    public void SetVector(string key, Vector4 v) => _values[key] = v;
    public Vector4 GetVector(string key) => _values.TryGetValue(key, out var v) && v is Vector4 x ? x : Vector4.Zero;
    /// <summary>
    /// Cloned so that later edits to the caller's array do not reach the material.
    /// </summary>
    public void SetFloatArray(string key, float[] v) => _values[key] = (float[])v.Clone();
    /// <summary>
    /// Returns the stored array itself, so editing it changes the material.
    /// </summary>
    public float[] GetFloatArray(string key) => _values.TryGetValue(key, out var v) && v is float[] a ? a : [];
    /// <summary>Colours by texel index for R8 textures; index 0 should be transparent. Kept by reference.</summary>
    public Color32[]? palette { get => _values.TryGetValue(PaletteName, out var v) ? v as Color32[] : null; set { if (value is null) _values.Remove(PaletteName); else _values[PaletteName] = value; } }
    public void SetVectorArray(string key, Vector4[] v) => _values[key] = (Vector4[])v.Clone();
    public Vector4[] GetVectorArray(string key) => _values.TryGetValue(key, out var v) && v is Vector4[] a ? a : [];
}
