/*
 * Runs short Lua snippets against the engine bindings plus Toy and checks the values, copies,
 * errors and warnings a script author gets. Data rows pair a snippet with its expected outcome,
 * and a fresh LuaTestState runs each one. Messages begin with the chunk name test and a line
 * number, which the error and warning tests rely on. The binding set is shared by the class, and
 * the device language is process-wide, so the test that changes it has to reset it.
 */
using System.Numerics;

namespace Pinwheel.Lua.Tests;

/// <summary>Vectors, quaternions and colours the way Lua game authors write them.</summary>
public class AuthorSurfaceTests
{
    static readonly LuaBindings Bindings = new LuaBindings().AddGameEngine().Add<Toy>();

    /// <summary>
    /// Numbers are expected as doubles, since that is how Run hands them back. In the first row 1 +
    /// 1 + 1 - (-1) + 1 + 0 makes 5, so a flipped forward axis would show. Rows with inexact
    /// results round them through string.format before comparing.
    /// </summary>
    public static TheoryData<string, object?> Expressions => new()
    {
        { "Vector3.up.y + Vector3.right.x + Vector3.forward.z - Vector3.back.z + Vector3.one.x + Vector3.zero.x", 5.0 },
        { "Vector2.up.y - Vector2.down.y + Vector2.left.x + Vector2.right.x", 2.0 },
        { "Vector3.New(3, 4, 0).magnitude", 5.0 },
        { "Vector2.New(3, 4).sqrMagnitude", 25.0 },
        { "string.format('%.2f %.2f', Vector2.New(3, 4).normalized.x, Vector2.New(3, 4).normalized.y)", "0.60 0.80" },
        { "Vector3.zero.normalized == Vector3.zero", true },
        { "Vector2.New(1, 2) == Vector3.New(1, 2, 0)", false },
        { "Vector3.Distance(Vector3.New(1, 0, 0), { x = 4, y = 4, z = 0 })", 5.0 },
        { "(Vector3.New(1, 2, 3) + Vector3.one * 2).z", 5.0 },
        { "string.format('%.1f', Quaternion.Euler(0, 0, 90).eulerAngles.z)", "90.0" },
        { "string.format('%.2f', Quaternion.Euler(0, 0, 90):Rotate(Vector3.right).y)", "1.00" },
        { "string.format('%.2f', Quaternion.AngleAxis(90, Vector3.up):Rotate(Vector3.forward).x)", "1.00" },
        { "Quaternion.identity.w", 1.0 },
        { "Color.red.r + Color.white.g + Color.clear.a + Color.orange.g", 2.5 },
        { "Color.Hex('#FF8000') == Color.New(1, 128 / 255, 0, 1)", true },
        { "string.format('%.3f', Color.Hex('00000080').a)", "0.502" },
        // the C# names earlier scripts used still work
        { "Vector3.Zero.X + Vector3.One.Y + Color.White.R", 2.0 },
        { "local v = Vector3.New(1, 2, 3) v.X = 7 return v.x + v.Y", 9.0 },
        { "local v = Vector2.New(1, 2) v.y = 5 return v.Y", 5.0 },
    };

    [Theory]
    [MemberData(nameof(Expressions))]
    public void Value_types_read_as_authors_expect(string expression, object? expected)
    {
        using var t = new LuaTestState(Bindings);
        // Rows that declare locals bring their own return; bare expressions get one put in front.
        // This is a plain text search, so an expression with that word inside a string would be
        // taken as complete.
        string code = expression.Contains("return", StringComparison.Ordinal) ? expression : "return " + expression;
        Assert.Equal(expected, t.Run(code)[0]);
    }

    [Fact]
    public void Values_cross_with_lower_case_fields_and_tables_with_either_case_are_accepted()
    {
        using var t = new LuaTestState(Bindings);
        var toy = new Toy { Position = new Vector3(1, 2, 3) };
        t.Lua.SetGlobal("toy", toy);
        // X and x name the same field, so p.x reads the 10 just written, while toy.Position.x is
        // read afresh and still gives 1.
        var r = t.Run("local p = toy.Position p.X = 10 return p.x, p.z, type(p), toy.Position.x");
        Assert.Equal(new object?[] { 10.0, 3.0, "userdata", 1.0 }, r);
        // a value is copied as it crosses: neither side sees the other's later changes
        t.Run("local p = Vector3.New(1, 1, 1) toy.Position = p p.y = 20 toy.Position.z = 30");
        Assert.Equal(new Vector3(1, 1, 1), toy.Position);
        t.Run("toy.Position = { x = 4, y = 5, z = 6 }");
        Assert.Equal(new Vector3(4, 5, 6), toy.Position);
        t.Run("toy.Position = { X = 7, Y = 8, Z = 9 }");
        Assert.Equal(new Vector3(7, 8, 9), toy.Position);
    }

    /// <summary>
    /// In the Bounds row the 9 goes into a copy, so x stays 0; the new centre and a size of 1 then
    /// give max.y = 2 + 0.5 = 2.5. In the Ray row the direction survives the change of origin, so
    /// GetPoint(2).x is 0 + 2 * 1 = 2.
    /// </summary>
    public static TheoryData<string, object?[]> ValueFields => new()
    {
        // number fields by either name, written in place
        { "local c = Color.New(0.25, 0.5, 1, 1) c.g = 0.75 c.A = 0.5 return c.G, c.a, c", [0.75, 0.5, new Color(0.25f, 0.75f, 1, 0.5f)] },
        { "local px = Color32.New(1, 2, 3, 4) px.r = 200 return px.r, math.type(px.r)", [200.0, "integer"] },
        // a nested value reads as a copy; written as a whole it changes the holder
        { "local b = Bounds.New(Vector3.zero, Vector3.one) b.center.x = 9 local x = b.center.x b.center = Vector3.New(1, 2, 3) return x, b.max.y",
            [0.0, 2.5] },
        // a positional record is rebuilt through its constructor
        { "local r = Ray.New(Vector3.zero, Vector3.right) r.origin = Vector3.New(0, 5, 0) return r:GetPoint(2).x, r.origin.y, r.direction.x",
            [2.0, 5.0, 1.0] },
        // values back in C# are the structs; equal values are equal, values of two types never
        { "return Vector2.New(1, 2), Vector2.New(1, 2) == Vector2.New(1, 2), Vector2.New(1, 2) == Vector3.New(1, 2, 0)",
            [new Vector2(1, 2), true, false] },
    };

    [Theory]
    [MemberData(nameof(ValueFields))]
    public void Value_fields_read_and_write_in_their_userdata(string code, object?[] expected)
    {
        using var t = new LuaTestState(Bindings);
        // Compares the full list of results, so a missing or extra return value fails as well.
        Assert.Equal(expected, t.Run(code));
    }

    /// <summary>
    /// Expressions are assigned to a throwaway local because Lua does not accept a bare one such as
    /// a sum as a statement.
    /// </summary>
    [Theory]
    [InlineData("local _ = Ray.New(Vector2.New(1, 2), Vector3.one)", "Ray.New: bad argument 1 'Origin': Vector3 expected, got Vector2")]
    [InlineData("local v = Vector3.one v.w = 1", "Vector3 has no member 'w'")]
    [InlineData("local v = Vector3.one v.magnitude = 1", "Vector3.magnitude is read-only")]
    [InlineData("local v = Vector3.one v.x = 'a'", "Vector3.x: bad argument 1 'value': number expected, got string")]
    [InlineData("local _ = Vector2.New(1, 2) + Vector3.New(1, 2, 3)", "cannot add a Vector2 and a Vector3")]
    [InlineData("local _ = Vector3.New(1, 2, 3) - Vector2.New(1, 2)", "cannot subtract a Vector3 and a Vector2")]
    [InlineData("local _ = Vector3.one * Vector2.one", "cannot multiply a Vector3 and a Vector2")]
    [InlineData("local _ = Color.red * Vector4.New(1, 1, 1, 1)", "cannot multiply a Color and a Vector4")]
    [InlineData("local _ = Vector3.one * 'a'", "Vector3.op_Multiply: no overload takes")]
    [InlineData("local _ = Vector2.AllBitsSet", "Vector2 has no member 'AllBitsSet'")]
    [InlineData("local _ = Vector3.CreateScalarUnsafe(1)", "Vector3 has no member 'CreateScalarUnsafe'")]
    [InlineData("local _ = Color.Hex('orange')", "Color.Hex: 'orange' is not a hex colour (\"#RRGGBB\" or \"#RRGGBBAA\")")]
    [InlineData("PlatformInfo.Language = SystemLanguage.English", "PlatformInfo.Language is read-only")]
    [InlineData("PlatformInfo.SetScreenSize(1, 1)", "PlatformInfo has no member 'SetScreenSize'")]
    public void Mistakes_are_errors_at_the_authors_line(string code, string expected)
    {
        using var t = new LuaTestState(Bindings);
        string message = t.ErrorOf(code);
        Assert.Contains(expected, message, StringComparison.Ordinal);
        // The expected text may sit anywhere in the message, but the script position has to come
        // first.
        Assert.StartsWith("test:1:", message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_reads_the_devices_language_and_kind()
    {
        // Set from C#, because the property is read-only to Lua.
        Platform.PlatformInfo.Language = Platform.SystemLanguage.ChineseSimplified;
        try
        {
            using var t = new LuaTestState(Bindings);
            var r = t.Run("return PlatformInfo.Language == SystemLanguage.ChineseSimplified, PlatformInfo.Kind == PlatformKind.Desktop");
            Assert.Equal(new object?[] { true, true }, r);
        }
        finally
        {
            // Runs even when an assertion fails, so that later tests do not inherit the changed
            // language.
            Platform.PlatformInfo.Reset();
        }
    }

    [Fact]
    public void A_colour_in_0_to_255_is_warned_about_at_the_authors_line_and_kept()
    {
        using var t = new LuaTestState(Bindings);
        var r = t.Run("local ok = Color.New(1, 0.5, 0, 1)\nlocal c = Color.New(255, 128, 0, 255)\nreturn c.r, ok.g");
        Assert.Equal(new object?[] { 255.0, 0.5 }, r);
        var warning = Assert.Single(t.Log.Texts(LogLevel.Warning));
        Assert.Equal("test:2: Color.New(255, 128, 0, 255): colour channels run 0–1, not 0–255; for this colour write "
            + "Color.New(1, 0.502, 0, 1) or Color.Hex(\"#FF8000FF\")", warning);
    }
}
