using System.Buffers;
using System.Runtime.CompilerServices;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Json;

/// <summary>
/// JSON text to Lua values, with lua-cjson's messages ("Expected value but found invalid token at character 1").
/// Strings are bytes: escapes are decoded and every other byte is kept as it is, so any Lua string round-trips.
/// </summary>
unsafe ref struct CJsonDecoder
{
    enum Token { ObjectBegin, ObjectEnd, ArrayBegin, ArrayEnd, String, Number, Boolean, Null, Colon, Comma, End, Error }

    static readonly string[] TokenNames = ["T_OBJ_BEGIN", "T_OBJ_END", "T_ARR_BEGIN", "T_ARR_END", "T_STRING", "T_NUMBER", "T_BOOLEAN", "T_NULL", "T_COLON", "T_COMMA", "T_END"];

    readonly ReadOnlySpan<byte> _text;
    readonly CJsonOptions _options;
    readonly IntPtr _l;
    readonly ArrayBufferWriter<byte> _scratch;
    int _pos, _depth;
    // The token just read: its kind, where it starts (or where it went wrong) and, for an error, what.
    Token _token;
    int _tokenAt;
    string _tokenError;

    CJsonDecoder(ReadOnlySpan<byte> text, CJsonOptions options, IntPtr l, ArrayBufferWriter<byte> scratch)
    {
        _text = text; _options = options; _l = l; _scratch = scratch;
        _pos = 0; _depth = 0; _token = Token.End; _tokenAt = 0; _tokenError = "";
    }

    /// <summary>Pushes the value of the whole text.</summary>
    /// <exception cref="LuaCallException">The text is not JSON (with the fault's character), or it nests too deep.</exception>
    public static void Decode(ReadOnlySpan<byte> text, CJsonOptions options, IntPtr l, ArrayBufferWriter<byte> scratch)
    {
        var decoder = new CJsonDecoder(text, options, l, scratch);
        decoder.Next();
        decoder.Value();
        decoder.Next();
        if (decoder._token != Token.End) decoder.Fail("the end");
    }

    void Fail(string expected)
    {
        string found = _token == Token.Error ? _tokenError : TokenNames[(int)_token];
        throw new LuaCallException($"Expected {expected} but found {found} at character {_tokenAt + 1}");
    }

    // Pushes the value whose first token was just read.
    void Value()
    {
        switch (_token)
        {
            case Token.ObjectBegin: Object(); break;
            case Token.ArrayBegin: Array(); break;
            case Token.String or Token.Number or Token.Boolean or Token.Null: break; // pushed by Next
            default: Fail("value"); break;
        }
    }

    void Enter()
    {
        _depth++;
        if (_depth > _options.DecodeMaxDepth || LuaApi.CheckStack(_l, 3) == 0 || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LuaCallException($"Found too many nested data structures ({_depth}) at character {_tokenAt + 1}");
    }

    void Object()
    {
        Enter();
        LuaApi.CreateTable(_l, 0, 4);
        Next();
        if (_token == Token.ObjectEnd) { _depth--; return; }
        while (true)
        {
            if (_token != Token.String) Fail("object key string");
            Next();
            if (_token != Token.Colon) Fail("colon");
            Next();
            Value();
            LuaApi.RawSet(_l, -3);
            Next();
            if (_token == Token.ObjectEnd) break;
            if (_token != Token.Comma) Fail("comma or object end");
            Next();
        }
        _depth--;
    }

    void Array()
    {
        Enter();
        LuaApi.CreateTable(_l, 4, 0);
        Next();
        if (_token == Token.ArrayEnd) { _depth--; return; }
        for (long i = 1; ; i++)
        {
            Value();
            LuaApi.RawSetI(_l, -2, i);
            Next();
            if (_token == Token.ArrayEnd) break;
            if (_token != Token.Comma) Fail("comma or array end");
            Next();
        }
        _depth--;
    }

    /// <summary>Reads the next token; a string, number, boolean or null is pushed at once (an object key too).</summary>
    void Next()
    {
        while (_pos < _text.Length && _text[_pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') _pos++;
        _tokenAt = _pos;
        if (_pos >= _text.Length) { _token = Token.End; return; }
        byte c = _text[_pos];
        switch (c)
        {
            case (byte)'{': _token = Token.ObjectBegin; _pos++; return;
            case (byte)'}': _token = Token.ObjectEnd; _pos++; return;
            case (byte)'[': _token = Token.ArrayBegin; _pos++; return;
            case (byte)']': _token = Token.ArrayEnd; _pos++; return;
            case (byte)',': _token = Token.Comma; _pos++; return;
            case (byte)':': _token = Token.Colon; _pos++; return;
            case (byte)'"': String(); return;
        }
        var rest = _text[_pos..];
        if (c == '-' || char.IsAsciiDigit((char)c))
        {
            if (!_options.DecodeInvalidNumbers && IsInvalidNumber(rest)) { Error("invalid number"); return; }
            Number(rest);
        }
        else if (rest.StartsWith("true"u8)) { Literal(Token.Boolean, 4); LuaApi.PushBoolean(_l, 1); }
        else if (rest.StartsWith("false"u8)) { Literal(Token.Boolean, 5); LuaApi.PushBoolean(_l, 0); }
        else if (rest.StartsWith("null"u8)) { Literal(Token.Null, 4); LuaApi.PushLightUserdata(_l, null); }
        // With invalid numbers allowed, only what is known to be one (Infinity, NaN, +1) is read as a number,
        // so that other bad text is still told as an invalid token.
        else if (_options.DecodeInvalidNumbers && IsInvalidNumber(rest)) Number(rest);
        else Error("invalid token");
    }

    void Literal(Token token, int length)
    {
        _token = token;
        _pos += length;
    }

    void Error(string what)
    {
        _token = Token.Error;
        _tokenError = what;
    }

    /// <summary>Numbers JSON does not have: a leading "+", hexadecimal, leading zeros, infinity and NaN.</summary>
    static bool IsInvalidNumber(ReadOnlySpan<byte> s)
    {
        if (s[0] == '+') return true;
        if (s[0] == '-') s = s[1..];
        if (s.IsEmpty) return false;
        if (s[0] == '0') return s.Length > 1 && ((s[1] | 0x20) == 'x' || char.IsAsciiDigit((char)s[1]));
        if (s[0] <= '9') return false;
        return s.Length >= 3 && (System.Text.Ascii.EqualsIgnoreCase(s[..3], "inf"u8) || System.Text.Ascii.EqualsIgnoreCase(s[..3], "nan"u8));
    }

    void Number(ReadOnlySpan<byte> rest)
    {
        int length = CJsonNumbers.Read(rest, out double number, out long integer, out bool isInteger);
        if (length == 0) { Error("invalid number"); return; }
        _pos += length;
        _token = Token.Number;
        if (isInteger) LuaApi.PushInteger(_l, integer);
        else LuaApi.PushNumber(_l, number);
    }

    // Where a string's plain run ends: its closing quote, an escape, or a control character (not allowed raw).
    static readonly SearchValues<byte> StringStops = SearchValues.Create([(byte)'"', (byte)'\\', .. Enumerable.Range(0, 0x20).Select(b => (byte)b)]);

    void String()
    {
        int start = ++_pos;
        int end = _text[start..].IndexOfAny(StringStops);
        // Text without escapes is pushed straight from the input.
        if (end >= 0 && _text[start + end] == '"')
        {
            LuaStrings.Push(_l, _text.Slice(start, end));
            _pos = start + end + 1;
            _token = Token.String;
            return;
        }
        _scratch.ResetWrittenCount();
        while (true)
        {
            int run = _text[_pos..].IndexOfAny(StringStops);
            if (run < 0) { _tokenAt = _text.Length; Error("unexpected end of string"); return; }
            _scratch.Write(_text.Slice(_pos, run));
            _pos += run;
            byte c = _text[_pos];
            if (c == '"') break;
            if (c != '\\') { _tokenAt = _pos; Error("invalid token"); return; }
            if (!Escape()) return;
        }
        _pos++;
        LuaStrings.Push(_l, _scratch.WrittenSpan);
        _token = Token.String;
    }

    // At a backslash: writes what the escape stands for; false (with the token error set) for a bad one.
    bool Escape()
    {
        int at = _pos;
        if (_pos + 1 >= _text.Length) { _tokenAt = at; Error("invalid escape code"); return false; }
        byte e = _text[_pos + 1];
        byte plain = e switch
        {
            (byte)'"' => (byte)'"', (byte)'\\' => (byte)'\\', (byte)'/' => (byte)'/', (byte)'b' => 8,
            (byte)'f' => 12, (byte)'n' => 10, (byte)'r' => 13, (byte)'t' => 9, _ => 0,
        };
        if (plain != 0)
        {
            _scratch.Write([plain]);
            _pos += 2;
            return true;
        }
        if (e != 'u') { _tokenAt = at; Error("invalid escape code"); return false; }
        int code = Hex4(_pos + 2);
        _pos += 6;
        if (code is >= 0xD800 and < 0xDC00)
        {
            int low = _pos + 1 < _text.Length && _text[_pos] == '\\' && _text[_pos + 1] == 'u' ? Hex4(_pos + 2) : -1;
            if (low is >= 0xDC00 and < 0xE000)
            {
                code = 0x10000 + ((code - 0xD800) << 10) + (low - 0xDC00);
                _pos += 6;
            }
            else code = -1;
        }
        else if (code is >= 0xDC00 and < 0xE000) code = -1;
        if (code < 0) { _tokenAt = at; Error("invalid unicode escape code"); return false; }
        Span<byte> utf8 = stackalloc byte[4];
        _scratch.Write(utf8[..new System.Text.Rune(code).EncodeToUtf8(utf8)]);
        return true;
    }

    int Hex4(int at)
    {
        if (at + 4 > _text.Length) return -1;
        int value = 0;
        for (int i = at; i < at + 4; i++)
        {
            if (!Uri.IsHexDigit((char)_text[i])) return -1;
            value = value * 16 + Uri.FromHex((char)_text[i]);
        }
        return value;
    }
}
