using System.Globalization;
using System.Numerics;
using Pinwheel.Lua.Interop;

namespace Pinwheel.Lua;

/// <summary>Marks a companion's extension method (see <see cref="LuaBindings.AddMembers{T}"/>) that Lua reads as a
/// computed value, <c>v.magnitude</c>, rather than calls.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LuaPropertyAttribute : Attribute;

/// <summary>What of System.Numerics' vectors and quaternion authors reach: data, operators and the few functions
/// games use; its SIMD helpers (AllBitsSet, BitwiseAnd, CreateScalarUnsafe …) stay out.</summary>
static class ValueTypeMembers
{
    public static readonly string[] VectorMembers =
    [
        "X", "Y", "Z", "W", "Zero", "One", "op_Addition", "op_Subtraction", "op_Multiply", "op_Division", "op_UnaryNegation",
        "op_Equality", "ToString", "Distance", "Dot", "Lerp", "Min", "Max", "Clamp", "Reflect",
    ];

    public static readonly string[] QuaternionMembers =
    [
        "X", "Y", "Z", "W", "Identity", "op_Multiply", "op_Equality", "ToString", "Slerp", "Lerp", "Dot", "Inverse",
    ];

    /// <summary>Unit length, or zero for a vector too short to have a direction (never NaN).</summary>
    internal static T Normalized<T>(T v, float length, Func<T, float, T> divide, T zero) => length < 1e-5f ? zero : divide(v, length);
}

public static class Vector2Members
{
    public static Vector2 Up => Vector2.UnitY;
    public static Vector2 Down => -Vector2.UnitY;
    public static Vector2 Left => -Vector2.UnitX;
    public static Vector2 Right => Vector2.UnitX;

    [LuaProperty] public static float Magnitude(this Vector2 v) => v.Length();
    [LuaProperty] public static float SqrMagnitude(this Vector2 v) => v.LengthSquared();
    [LuaProperty] public static Vector2 Normalized(this Vector2 v) => ValueTypeMembers.Normalized(v, v.Length(), (a, n) => a / n, Vector2.Zero);
}

public static class Vector3Members
{
    public static Vector3 Up => Vector3.UnitY;
    public static Vector3 Down => -Vector3.UnitY;
    public static Vector3 Left => -Vector3.UnitX;
    public static Vector3 Right => Vector3.UnitX;
    /// <summary>Away from a default camera, which looks along +z.</summary>
    public static Vector3 Forward => Vector3.UnitZ;
    public static Vector3 Back => -Vector3.UnitZ;

    [LuaProperty] public static float Magnitude(this Vector3 v) => v.Length();
    [LuaProperty] public static float SqrMagnitude(this Vector3 v) => v.LengthSquared();
    [LuaProperty] public static Vector3 Normalized(this Vector3 v) => ValueTypeMembers.Normalized(v, v.Length(), (a, n) => a / n, Vector3.Zero);
}

public static class Vector4Members
{
    [LuaProperty] public static float Magnitude(this Vector4 v) => v.Length();
    [LuaProperty] public static float SqrMagnitude(this Vector4 v) => v.LengthSquared();
    [LuaProperty] public static Vector4 Normalized(this Vector4 v) => ValueTypeMembers.Normalized(v, v.Length(), (a, n) => a / n, Vector4.Zero);
}

/// <summary>Rotations in degrees, as transforms (<c>EulerAngles</c>) and tweens take them.</summary>
public static class QuaternionMembers
{
    /// <summary>Degrees about z, then x, then y, as <see cref="Transform.EulerAngles"/>.</summary>
    public static Quaternion Euler(float x, float y, float z) => EulerMath.FromEuler(new Vector3(x, y, z));

    public static Quaternion Euler(Vector3 degrees) => EulerMath.FromEuler(degrees);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);

    /// <summary>The rotation as degrees about x, y and z, as <see cref="Transform.EulerAngles"/> reads it.</summary>
    [LuaProperty] public static Vector3 EulerAngles(this Quaternion q) => EulerMath.ToEuler(q);

    [LuaProperty] public static Quaternion Normalized(this Quaternion q) => Quaternion.Normalize(q);

    /// <summary>The vector turned by the rotation.</summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}

/// <summary>Colours by name and by hex text; channels run 0–1.</summary>
public static class ColorMembers
{
    public static Color Yellow => new(1, 1, 0, 1);
    public static Color Cyan => new(0, 1, 1, 1);
    public static Color Magenta => new(1, 0, 1, 1);
    public static Color Orange => new(1, 0.5f, 0, 1);
    public static Color Grey => Color.Gray;

    public static Color New() => default;

    /// <summary>Channels 0–1; a channel over 1 (a 0–255 value, most likely) is kept but warned about.</summary>
    public static Color New(float r, float g, float b, float a = 1f)
    {
        if (r > 1 || g > 1 || b > 1 || a > 1)
        {
            string given = string.Join(", ", new[] { r, g, b, a }.Select(Number));
            string scaled = string.Join(", ", new[] { r, g, b, a }.Select(c => Number(c > 1 ? MathF.Round(c / 255f, 3) : c)));
            LuaState.WarnAtScriptLine($"Color.New({given}): colour channels run 0–1, not 0–255; "
                + $"for this colour write Color.New({scaled}) or Color.Hex(\"#{Hex(r)}{Hex(g)}{Hex(b)}{Hex(a)}\")");
        }
        return new Color(r, g, b, a);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the "#" may be left out), as design tools write colours.</summary>
    public static Color Hex(string text)
    {
        string digits = text.StartsWith('#') ? text[1..] : text;
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            throw new LuaCallException($"'{text}' is not a hex colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        if (digits.Length == 6) value = value << 8 | 0xFF;
        return new Color((value >> 24) / 255f, (value >> 16 & 0xFF) / 255f, (value >> 8 & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    static string Number(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Hex(float channel) => ((int)Math.Clamp(MathF.Round(channel > 1 ? channel : channel * 255f), 0, 255)).ToString("X2", CultureInfo.InvariantCulture);
}
