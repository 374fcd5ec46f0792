/*
 * Runs short Lua chunks against the modules cjson and cjson.safe and compares what comes back with
 * expected values or text. The first class covers round trips and refusals through both modules;
 * the second covers options, argument checks, number and sparse array rules, depth limits and
 * message wording, mostly as rows of chunk and expected text fed to one theory. Every test opens
 * its own LuaTestState, so a setting changed by one chunk cannot reach the next case.
 */
namespace Pinwheel.Lua.Tests;

public class CJsonTests
{
    /// <summary>
    /// The list needs cjson.null as its fifth element: a nil there would leave no element at all,
    /// and the length of 5 after decoding could not hold. Decoding must give back the same
    /// cjson.null value, which the chunk tests with ==.
    /// </summary>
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
        // Lua numbers arrive as double even when Lua holds an integer, so the chunk asks math.type
        // itself before the value crosses over. The other results fix three encoding rules: an
        // empty table is written as {} and not [], the hole at index 2 becomes null, and a slash
        // is escaped.
        Assert.Equal(new object?[] { 1.0, "integer", 2.5, "x", true, true, 5.0, "加载 \"q\"\n/", null, "{}", "[\"a\",null,\"c\"]",
            "\"a\\/b\"", "3", "0.1", "加", 100.0 }, r);
    }

    /// <summary>
    /// The JSON is parsed instead of compared as text because Lua gives no fixed order for the keys
    /// of a table. The float key 2.5 has to turn up as the property "2.5".
    /// </summary>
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

    /// <summary>
    /// Each row is Lua code that uses the locals encode and decode, with a fragment of the message
    /// it must cause. Positions count from 1: in {"a":} the closing brace is character 6. With the
    /// default depth of 1000, the 1001st bracket of the 2000 is the one refused, and a table
    /// holding itself runs into the encoder's depth limit.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "encode(function() end)", "Cannot serialise function: type not supported" },
        { "encode({ [{}] = 1 })", "table key must be a number or string" },
        { "encode({ [1] = 1, [100] = 2 })", "excessively sparse array" },
        { "encode(0/0)", "must not be NaN or Infinity" },
        { "encode(math.huge)", "must not be NaN or Infinity" },
        { "local t = {} t[1] = t return encode(t)", "excessive nesting" },
        { "decode('{\"a\":}')", "Expected value but found T_OBJ_END at character 6" },
        { "decode('')", "Expected value but found T_END at character 1" },
        { "decode('[1] 2')", "Expected the end but found T_NUMBER at character 5" },
        { "decode(string.rep('[', 2000))", "Found too many nested data structures (1001) at character 1001" },
        { "decode({})", "string expected, got table" },
    };

    /// <summary>
    /// Runs the same call through both modules: cjson must raise the message, while cjson.safe must
    /// return nil and the message.
    /// </summary>
    [Theory, MemberData(nameof(Refusals))]
    public void Cjson_raises_and_cjson_safe_returns_nil_and_the_message(string call, string expected)
    {
        using var t = new LuaTestState();
        var raised = t.ErrorOf($"local encode, decode = require('cjson').encode, require('cjson').decode {call}");
        Assert.Contains(expected, raised);
        // The call is wrapped in a function so that its results can be returned whatever its form.
        // A row that starts with "local" is a block with its own return, so it goes in as it
        // stands; a bare call such as encode(0/0) needs "return " put before it.
        var r = t.Run($"local encode, decode = require('cjson.safe').encode, require('cjson.safe').decode return (function() {(call.StartsWith("local") ? call : "return " + call)} end)()");
        Assert.Null(r[0]);
        Assert.Contains(expected, (string)r[1]!);
        // The raising module puts its function name in front, as in "cjson.encode: "; the safe
        // module's message must come without it.
        Assert.DoesNotContain("cjson.", (string)r[1]!);
    }
}

/// <summary>cjson as lua-cjson 2.1's manual describes it: the option functions, numbers, sparse arrays, depth, messages, bytes.</summary>
public class CJsonManualTests
{
    // Each chunk returns one text; the modules are locals "cjson" and "safe", fresh for every case.
    static string Run(string chunk)
    {
        using var t = new LuaTestState();
        // The helper "all" joins its arguments with spaces after tostring. It loops to the n of
        // table.pack, so a nil shows up as "nil" instead of ending the list early, and tostring
        // keeps 16.0 apart from 16. A chunk must return a string first, or the cast here fails.
        return (string)t.Run($"local cjson, safe = require('cjson'), require('cjson.safe') local function all(...) local t = table.pack(...) for i = 1, t.n do t[i] = tostring(t[i]) end return table.concat(t, ' ') end {chunk}")[0]!;
    }

    /// <summary>
    /// A setter changes just the arguments it is given: after encode_sparse_array(true, 3) the
    /// settings are true 3 10, and (nil, nil, 20) then gives true 3 20. cjson.new() starts from the
    /// defaults and not from its parent's settings, so it answers 14 although cjson was set to 3
    /// just before.
    /// </summary>
    public static TheoryData<string, string> Options => new()
    {
        // defaults, as each option function answers with no argument
        { "return all(cjson.encode_sparse_array())", "false 2 10" },
        { "return all(cjson.encode_max_depth(), cjson.decode_max_depth(), cjson.encode_number_precision())", "1000 1000 14" },
        { "return all(cjson.encode_keep_buffer(), cjson.encode_invalid_numbers(), cjson.decode_invalid_numbers())", "true false true" },
        { "return all(cjson._NAME, cjson._VERSION, safe._VERSION, cjson.null == safe.null)", "cjson 2.1.0 2.1.0 true" },
        // setters answer the new value; a setting given as nil stays
        { "local a = all(cjson.encode_sparse_array(true, 3)) return all(a, cjson.encode_sparse_array(nil, nil, 20))", "true 3 10 true 3 20" },
        { "return all(cjson.encode_number_precision(3), cjson.encode_max_depth(5), cjson.decode_max_depth(7))", "3 5 7" },
        { "return all(cjson.encode_keep_buffer('off'), cjson.encode_invalid_numbers('null'), cjson.encode_invalid_numbers(true), cjson.decode_invalid_numbers(false))", "false null true false" },
        // each module and each cjson.new() has its own settings
        { "cjson.encode_number_precision(3) local other = cjson.new() return all(other.encode_number_precision(), safe.encode_number_precision(), other.encode(math.pi), cjson.encode(math.pi))", "14 14 3.1415926535898 3.14" },
        { "local s2 = safe.new() local a, b = s2.decode('x') return all(a, b, s2._NAME)", "nil Expected value but found invalid token at character 1 cjson.safe" },
    };

    [Theory, MemberData(nameof(Options))]
    public void Option_functions_have_lua_cjsons_defaults_and_setters(string chunk, string expected) => Assert.Equal(expected, Run(chunk));

    /// <summary>
    /// Rows sit just outside the allowed ranges, such as 0 and 15 for a precision of 1 to 14. The
    /// sparse array settings allow 0, so their row uses -1. The option 'null' is refused for
    /// decoding, though encode_invalid_numbers accepts it.
    /// </summary>
    public static TheoryData<string, string> ArgumentChecks => new()
    {
        { "cjson.encode_number_precision(0)", "expected integer between 1 and 14" },
        { "cjson.encode_number_precision(15)", "expected integer between 1 and 14" },
        { "cjson.encode_number_precision('x')", "integer expected, got string" },
        { "cjson.encode_max_depth(0)", "expected integer between 1 and 2147483647" },
        { "cjson.decode_max_depth(1.5)", "has no integer representation" },
        { "cjson.encode_sparse_array(false, -1)", "expected integer between 0 and 2147483647" },
        { "cjson.encode_sparse_array(false, 2, 10, 1)", "found too many arguments" },
        { "cjson.encode_keep_buffer('maybe')", "invalid option 'maybe'" },
        { "cjson.decode_invalid_numbers('null')", "invalid option 'null'" },
        { "cjson.encode_invalid_numbers({})", "string expected, got table" },
        { "cjson.encode()", "expected 1 argument" },
        { "cjson.decode('1', '2')", "expected 1 argument" },
        // the safe module's option functions raise too
        { "safe.encode_max_depth(0)", "expected integer between 1 and 2147483647" },
    };

    /// <summary>
    /// The call runs under pcall and its error becomes the returned text. If nothing is raised the
    /// text is "no error", which makes the row fail readably; that would also happen if a safe
    /// option function returned nil and a message instead of raising. Contains leaves room for
    /// whatever Lua or the module puts around the message.
    /// </summary>
    [Theory, MemberData(nameof(ArgumentChecks))]
    public void Option_arguments_are_checked(string call, string expected) =>
        Assert.Contains(expected, Run($"local ok, e = pcall(function() {call} end) return ok and 'no error' or e"));

    /// <summary>
    /// By default a table is too sparse when its highest index is above 10 and also above twice its
    /// item count. Two items with highest index 10 are therefore padded with eight nulls, while
    /// index 11 is refused, since 11 &gt; 10 and 11 &gt; 4. A ratio of 0 turns the check off:
    /// indexes 1 and 30 give 2 digits, 28 nulls, 29 commas and 2 brackets, 145 characters.
    /// </summary>
    public static TheoryData<string, string> Behaviour => new()
    {
        // 14 significant digits by default, as C's %.14g writes them
        { "return all(cjson.encode(1/3), cjson.encode(0.1 + 0.2), cjson.encode(1e300), cjson.encode(1e-5), cjson.encode(2^53))", "0.33333333333333 0.3 1e+300 1e-05 9.007199254741e+15" },
        { "return all(cjson.encode(3), cjson.encode(2.0), cjson.encode(-0.0), cjson.encode(math.maxinteger))", "3 2 -0 9223372036854775807" },
        { "cjson.encode_number_precision(3) return all(cjson.encode(math.pi), cjson.encode(12345.678), cjson.encode({[2.5] = 1}))", "3.14 1.23e+04 {\"2.5\":1}" },
        // [-0] keeps its sign; integers stay integers
        { "local v = cjson.decode('[-0, 0, 7, 7.0, 1e2]') return all(1 / v[1], 1 / v[2], math.type(v[3]), math.type(v[4]), v[5])", "-inf inf integer float 100.0" },
        // sparse arrays: refused past the ratio and the safe size, written as objects or arrays when told
        { "return all(cjson.encode({[1] = 1, [10] = 2}))", "[1,null,null,null,null,null,null,null,null,2]" },
        { "return all(pcall(cjson.encode, {[1] = 1, [11] = 2}))", "false cjson.encode: Cannot serialise table: excessively sparse array" },
        { "cjson.encode_sparse_array(true) return all(cjson.encode({[20] = 2}))", "{\"20\":2}" },
        { "cjson.encode_sparse_array(false, 0) return all(#cjson.encode({[1] = 1, [30] = 2}))", "145" },
        { "cjson.encode_sparse_array(false, 1, 0) return all(pcall(cjson.encode, {[1] = 1, [3] = 3}))", "false cjson.encode: Cannot serialise table: excessively sparse array" },
        // invalid numbers both ways
        { "return all(pcall(cjson.encode, 1/0))", "false cjson.encode: Cannot serialise number: must not be NaN or Infinity" },
        { "cjson.encode_invalid_numbers(true) return all(cjson.encode({1/0, -1/0}), cjson.encode(0/0))", "[Infinity,-Infinity] NaN" },
        { "cjson.encode_invalid_numbers('null') return all(cjson.encode({math.huge, 1}))", "[null,1]" },
        { "local v = cjson.decode('[Infinity, -Infinity, NaN, 0x10, +1, 012, -inf]') return all(v[1], v[2], v[3] ~= v[3], v[4], v[5], v[6], v[7])", "inf -inf true 16.0 1 12 -inf" },
        { "cjson.decode_invalid_numbers(false) return all(safe.decode('[0x10]')[1], cjson.decode('[10]')[1])", "16.0 10" },
        { "cjson.decode_invalid_numbers(false) return all(pcall(cjson.decode, '[0x10]'))", "false cjson.decode: Expected value but found invalid number at character 2" },
        { "cjson.decode_invalid_numbers(false) return all(pcall(cjson.decode, 'Infinity'))", "false cjson.decode: Expected value but found invalid token at character 1" },
        { "cjson.decode_invalid_numbers(false) return all(pcall(cjson.decode, '[-Infinity]'))", "false cjson.decode: Expected value but found invalid number at character 2" },
        // depth limits, each counted from the outermost table
        { "cjson.encode_max_depth(2) return all(cjson.encode({{1}}), pcall(cjson.encode, {{{}}}))", "[[1]] false cjson.encode: Cannot serialise, excessive nesting (3)" },
        { "cjson.decode_max_depth(2) return all(#cjson.decode('[[1]]'), pcall(cjson.decode, '[[[]]]'))", "1 false cjson.decode: Found too many nested data structures (3) at character 3" },
        // a string with escapes and raw bytes that are not UTF-8 decodes to the same bytes
        { """local s = '\255\n\0\1\127"/\\é' return all(cjson.decode(cjson.encode(s)) == s, cjson.decode('"\255\\n"') == '\255\n', cjson.encode('\255\n') == '"\255\\n"')""", "true true true" },
        { "return all(cjson.decode('\"\\\\u00e9\\\\ud83d\\\\ude00\\\\/\"'))", "é😀/" },
        // the kept buffer and a fresh one give the same text
        { "local a = cjson.encode({x = {1, 2}}) cjson.encode_keep_buffer(false) return all(a == cjson.encode({x = {1, 2}}), cjson.encode('y'))", "true \"y\"" },
    };

    /// <summary>
    /// The whole text must match, so number forms count too. The precision limit applies to floats:
    /// math.maxinteger keeps its 19 digits, while 2^53 is rounded to 14 and loses its trailing
    /// zero. A float such as 2.0 is written as 2, so it comes back from JSON as an integer.
    /// </summary>
    [Theory, MemberData(nameof(Behaviour))]
    public void Encoding_and_decoding_follow_lua_cjson(string chunk, string expected) => Assert.Equal(expected, Run(chunk));

    /// <summary>
    /// The character is counted from 1 and includes leading spaces, so the bracket in "  [1,]" is
    /// at 6. A bad token is reported where it starts, but a fault inside a string at the offending
    /// character: the backslash at 4 in ["a\q"], the raw tab at 3. An unclosed string is reported
    /// one past its last character, 5 for "abc.
    /// </summary>
    public static TheoryData<string, string> Messages => new()
    {
        { "x", "Expected value but found invalid token at character 1" },
        { "  [1,]", "Expected value but found T_ARR_END at character 6" },
        { "{\"a\" 1}", "Expected colon but found T_NUMBER at character 6" },
        { "{1:2}", "Expected object key string but found T_NUMBER at character 2" },
        { "[1 2]", "Expected comma or array end but found T_NUMBER at character 4" },
        { "{\"a\":1 \"b\"}", "Expected comma or object end but found T_STRING at character 8" },
        { "[1] [2]", "Expected the end but found T_ARR_BEGIN at character 5" },
        { "\"abc", "Expected value but found unexpected end of string at character 5" },
        { "[\"a\\q\"]", "Expected value but found invalid escape code at character 4" },
        { "\"\\ud800\"", "Expected value but found invalid unicode escape code at character 2" },
        { "\"a\tb\"", "Expected value but found invalid token at character 3" },
        { "[-]", "Expected value but found invalid number at character 2" },
        { "[.5]", "Expected value but found invalid token at character 2" },
        { "tru", "Expected value but found invalid token at character 1" },
    };

    [Theory, MemberData(nameof(Messages))]
    public void Decoding_errors_say_what_was_expected_and_found_at_which_character(string json, string message)
    {
        using var t = new LuaTestState();
        // The JSON goes in as a global and is not pasted into the chunk, so quotes, backslashes
        // and tabs reach the decoder without a round of Lua escaping.
        t.Lua.SetGlobal("json", json);
        var safe = t.Run("return require('cjson.safe').decode(json)");
        Assert.Equal(new object?[] { null, message }, safe);
        // EndsWith allows a prefix before the function name but nothing after the message.
        Assert.EndsWith("cjson.decode: " + message, t.ErrorOf("require('cjson').decode(json)"));
    }
}
