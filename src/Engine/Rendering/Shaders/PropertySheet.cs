/*
 * Stores property values by integer id and offers typed setters and getters over that one
 * dictionary. Setters end in Store, which also raises Version; getters go through the abstract
 * Lookup, where each subclass decides what an unset property reads as. The overloads that take a
 * name first turn it into an id with ShaderPropertyIds.Get, so keeping the id spares that step in
 * code that runs often.
 */
using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>Named property values: the store behind materials and per-renderer property blocks.</summary>
public abstract class PropertySheet : EngineObject
{
    /// <summary>
    /// A missing key means unset, which differs from a stored zero or null: only a missing key lets
    /// a draw fall back to the next source.
    /// </summary>
    readonly Dictionary<int, MaterialValue> _values = new();

    /// <summary>Grows on every change, so a draw can skip re-sending unchanged values.</summary>
    public int Version { get; private set; }

    internal IReadOnlyDictionary<int, MaterialValue> Values => _values;
    internal bool TryGetValue(int id, out MaterialValue value) => _values.TryGetValue(id, out value);

    /// <summary>
    /// Version rises even when the new value equals the old one.
    /// </summary>
    protected void Store(int id, MaterialValue value) { _values[id] = value; Version++; }
    protected void CopyFrom(PropertySheet other)
    {
        // Clearing first makes this a replacement, not a merge: properties the other sheet lacks
        // become unset here. Version goes up by one for the whole copy and is not taken from the
        // other sheet.
        _values.Clear();
        foreach (var (k, v) in other._values) _values[k] = v;
        Version++;
    }
    protected void ClearValues() { _values.Clear(); Version++; }

    /// <summary>The stored value, else the default of the property (when a shader is known), else zero.</summary>
    protected abstract MaterialValue Lookup(int id);

    public void SetFloat(string name, float value) => SetFloat(ShaderPropertyIds.Get(name), value);
    public void SetFloat(int id, float value) => Store(id, MaterialValue.Scalar(value));
    /// <summary>
    /// Integers are kept as floats, exact up to 16,777,216 in size, and GetInt rounds them back.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(ShaderPropertyIds.Get(name), value);
    public void SetInt(int id, int value) => SetFloat(id, value);
    public void SetColor(string name, Color value) => SetVector(ShaderPropertyIds.Get(name), value);
    public void SetColor(int id, Color value) => SetVector(id, value);
    public void SetVector(string name, Vector4 value) => SetVector(ShaderPropertyIds.Get(name), value);
    public void SetVector(int id, Vector4 value) => Store(id, MaterialValue.Of(value));
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(ShaderPropertyIds.Get(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => Store(id, MaterialValue.Of(value));
    public void SetTexture(string name, Texture? value) => SetTexture(ShaderPropertyIds.Get(name), value);
    /// <summary>
    /// Null is stored as a value and does not remove the entry.
    /// </summary>
    public void SetTexture(int id, Texture? value) => Store(id, MaterialValue.Of(value));

    public float GetFloat(string name) => Lookup(ShaderPropertyIds.Get(name)).Vector.X;
    public float GetFloat(int id) => Lookup(id).Vector.X;
    /// <summary>
    /// MathF.Round takes halves to the even neighbour, so 2.5 reads as 2 and 3.5 as 4.
    /// </summary>
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));
    public int GetInt(int id) => (int)MathF.Round(GetFloat(id));
    public Color GetColor(string name) => Lookup(ShaderPropertyIds.Get(name)).Vector;
    public Color GetColor(int id) => Lookup(id).Vector;
    public Vector4 GetVector(string name) => Lookup(ShaderPropertyIds.Get(name)).Vector;
    public Vector4 GetVector(int id) => Lookup(id).Vector;
    public Matrix4x4 GetMatrix(string name) => Lookup(ShaderPropertyIds.Get(name)).Matrix;
    public Matrix4x4 GetMatrix(int id) => Lookup(id).Matrix;
    public Texture? GetTexture(string name) => Lookup(ShaderPropertyIds.Get(name)).Texture;
    public Texture? GetTexture(int id) => Lookup(id).Texture;
}

/// <summary>Per-renderer overrides of a shared material's properties, so many renderers can share one material.</summary>
public sealed class MaterialPropertyBlock : PropertySheet
{
    public bool IsEmpty => Values.Count == 0;
    public void Clear() => ClearValues();
    internal void CopyValuesFrom(MaterialPropertyBlock other) => CopyFrom(other);
    /// <summary>
    /// A block knows no shader, so an unset property reads as zero here, and an unset matrix as all
    /// zeros, not identity. Draws do not pass through this: Material.Resolve asks TryGetValue and
    /// falls back to the material.
    /// </summary>
    protected override MaterialValue Lookup(int id) => TryGetValue(id, out var v) ? v : MaterialValue.Scalar(0);
}
