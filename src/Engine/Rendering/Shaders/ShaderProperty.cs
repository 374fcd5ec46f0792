using System.Collections.Concurrent;
using System.Numerics;

namespace Pinwheel.Rendering;

public enum ShaderPropertyKind { Float, Int, Vector, Matrix, Texture }

/// <summary>One material property a shader reads: a uniform of its GLSL, or a name its header uses.</summary>
public sealed record ShaderProperty(string Name, int Id, ShaderPropertyKind Kind, MaterialValue Default);

/// <summary>A property value: scalars live in Vector.X, colours and vectors in Vector.</summary>
public readonly record struct MaterialValue(Vector4 Vector, Matrix4x4 Matrix, Texture? Texture)
{
    public static MaterialValue Scalar(float v) => new(new Vector4(v, 0, 0, 0), default, null);
    public static MaterialValue Of(Vector4 v) => new(v, default, null);
    public static MaterialValue Of(in Matrix4x4 m) => new(default, m, null);
    public static MaterialValue Of(Texture? t) => new(default, default, t);
}

/// <summary>Property names to process-wide ids, so hot paths look values up by integer.</summary>
public static class ShaderPropertyIds
{
    static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    static int _next;

    public static int Get(string name) => Ids.GetOrAdd(name, _ => Interlocked.Increment(ref _next));

    public static readonly int MainTex = Get("_MainTex");
    public static readonly int Color = Get("_Color");
}
