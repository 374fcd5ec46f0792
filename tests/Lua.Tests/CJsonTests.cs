namespace Pinwheel.Lua.Tests;

public class CJsonTests
{
    [Fact]
    public void Tables_round_trip_with_arrays_objects_null_and_utf8()
    {
        using var t = new LuaTestState();
        var r = t.Run("""
            local cjson = require('cjson')
            local s = cjson.encode({ list = { 1, 2.5, 'x', true, cjson.null }, name = '加载 "q"\n/', empty = {} })
            local back = cjson.decode(s)
            return back.list[1], math.type(back.list[1]), back.list[2], back.list[3], back.list[4], back.list[5] == cjson.null,
                   #back.list, back.name, next(back.empty), cjson.encode({}), cjson.encode({ [1] = 'a', [3] = 'c' }),
                   cjson.encode('a/b'), cjson.encode(3), cjson.encode(0.1), cjson.decode('"\\u52a0"'), cjson.decode('[1e2]')[1]
            """);
        Assert.Equal(new object?[] { 1.0, "integer", 2.5, "x", true, true, 5.0, "加载 \"q\"\n/", null, "{}", "[\"a\",null,\"c\"]",
            "\"a\\/b\"", "3", "0.1", "加", 100.0 }, r);
    }

    [Fact]
    public void Objects_encode_keys_as_strings()
    {
        using var t = new LuaTestState();
        var json = (string)t.Run("return require('cjson').encode({ a = 1, [2.5] = 'f', nested = { deep = { 'x' } } })")[0]!;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal(1, doc.RootElement.GetProperty("a").GetInt32());
        Assert.Equal("f", doc.RootElement.GetProperty("2.5").GetString());
        Assert.Equal("x", doc.RootElement.GetProperty("nested").GetProperty("deep")[0].GetString());
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "encode(function() end)", "Cannot serialise function: type not supported" },
        { "encode({ [{}] = 1 })", "table key must be a number or string" },
        { "encode({ [1] = 1, [100] = 2 })", "excessively sparse array" },
        { "encode(0/0)", "must not be NaN or Infinity" },
        { "encode(math.huge)", "must not be NaN or Infinity" },
        { "local t = {} t[1] = t return encode(t)", "excessive nesting" },
        { "decode('{\"a\":}')", "invalid JSON" },
        { "decode('')", "invalid JSON at character 1" },
        { "decode('[1] 2')", "invalid JSON" },
        { "decode(string.rep('[', 2000))", "invalid JSON" },
        { "decode(5)", "string expected, got number" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Cjson_raises_and_cjson_safe_returns_nil_and_the_message(string call, string expected)
    {
        using var t = new LuaTestState();
        var raised = t.ErrorOf($"local encode, decode = require('cjson').encode, require('cjson').decode {call}");
        Assert.Contains(expected, raised);
        var r = t.Run($"local encode, decode = require('cjson.safe').encode, require('cjson.safe').decode return (function() {(call.StartsWith("local") ? call : "return " + call)} end)()");
        Assert.Null(r[0]);
        Assert.Contains(expected, (string)r[1]!);
        Assert.DoesNotContain("cjson.", (string)r[1]!);
    }
}
