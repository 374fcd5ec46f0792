using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Json;

/// <summary>
/// The "cjson" and "cjson.safe" modules. A table whose keys are all positive integers is an array (gaps become
/// null; one sparser than half full past index 10 is refused), any other non-empty table an object, an empty
/// table "{}". <c>cjson.null</c> stands for JSON null both ways. Nesting deeper than 1000 is refused.
/// </summary>
static unsafe class CJson
{
    const int MaxDepth = 1000;

    public static void Open(LuaState state, int runtime)
    {
        int wrap = state.FieldRef(runtime, "wrap"u8);
        int done = state.RunBootScript("Json.lua", () =>
        {
            LuaApi.RawGetI(state.Pointer, LuaApi.RegistryIndex, wrap);
            state.PushCallable(new BuiltinCallable("cjson.encode", Encode));
            state.PushCallable(new BuiltinCallable("cjson.decode", Decode));
            LuaApi.PushLightUserdata(state.Pointer, null);
        }, argCount: 4);
        LuaApi.Unref(state.Pointer, LuaApi.RegistryIndex, done);
        LuaApi.Unref(state.Pointer, LuaApi.RegistryIndex, wrap);
    }

    // ---- encode ----

    static int Encode(LuaState state, IntPtr l)
    {
        if (LuaApi.GetTop(l) < 1) throw new LuaCallException("value expected");
        var output = new ArrayBufferWriter<byte>(256);
        EncodeValue(output, l, 1, 0);
        LuaStrings.Push(l, output.WrittenSpan);
        return 1;
    }

    static void EncodeValue(ArrayBufferWriter<byte> o, IntPtr l, int index, int depth)
    {
        switch (LuaApi.Type(l, index))
        {
            case LuaTypes.Nil: Write(o, "null"u8); break;
            case LuaTypes.Boolean: Write(o, LuaApi.ToBoolean(l, index) != 0 ? "true"u8 : "false"u8); break;
            case LuaTypes.Number: WriteNumber(o, l, index); break;
            case LuaTypes.String: WriteString(o, LuaStrings.ReadBytes(l, index)); break;
            case LuaTypes.Table: EncodeTable(o, l, LuaApi.AbsIndex(l, index), depth + 1); break;
            case LuaTypes.LightUserdata when LuaApi.ToUserdata(l, index) == null: Write(o, "null"u8); break;
            case var t: throw new LuaCallException($"Cannot serialise {LuaTypes.Name(t)}: type not supported");
        }
    }

    static void EncodeTable(ArrayBufferWriter<byte> o, IntPtr l, int table, int depth)
    {
        if (depth > MaxDepth) throw new LuaCallException($"Cannot serialise, excessive nesting ({depth})");
        if (LuaApi.CheckStack(l, 3) == 0) throw new LuaCallException("Cannot serialise, Lua stack exhausted");
        long arrayLength = ArrayLength(l, table);
        if (arrayLength > 0)
        {
            Write(o, "["u8);
            for (long i = 1; i <= arrayLength; i++)
            {
                if (i > 1) Write(o, ","u8);
                LuaApi.RawGetI(l, table, i);
                EncodeValue(o, l, -1, depth);
                LuaApi.SetTop(l, -2);
            }
            Write(o, "]"u8);
            return;
        }
        Write(o, "{"u8);
        bool first = true;
        LuaApi.PushNil(l);
        while (LuaApi.Next(l, table) != 0)
        {
            if (!first) Write(o, ","u8);
            first = false;
            switch (LuaApi.Type(l, -2))
            {
                case LuaTypes.String: WriteString(o, LuaStrings.ReadBytes(l, -2)); break;
                case LuaTypes.Number:
                    Write(o, "\""u8);
                    WriteNumber(o, l, -2);
                    Write(o, "\""u8);
                    break;
                default: throw new LuaCallException("Cannot serialise table: table key must be a number or string");
            }
            Write(o, ":"u8);
            EncodeValue(o, l, -1, depth);
            LuaApi.SetTop(l, -2);
        }
        Write(o, "}"u8);
    }

    /// <summary>The array length when every key is a positive integer; 0 for an object or an empty table.</summary>
    static long ArrayLength(IntPtr l, int table)
    {
        long count = 0, max = 0;
        LuaApi.PushNil(l);
        while (LuaApi.Next(l, table) != 0)
        {
            long key;
            if (LuaApi.Type(l, -2) != LuaTypes.Number || LuaApi.IsInteger(l, -2) == 0 || (key = LuaApi.ToInteger(l, -2, null)) < 1)
            {
                LuaApi.SetTop(l, -3);
                return 0;
            }
            count++;
            max = Math.Max(max, key);
            LuaApi.SetTop(l, -2);
        }
        if (max > 10 && max > count * 2) throw new LuaCallException("Cannot serialise table: excessively sparse array");
        return max;
    }

    static void WriteNumber(ArrayBufferWriter<byte> o, IntPtr l, int index)
    {
        string text;
        if (LuaApi.IsInteger(l, index) != 0) text = LuaApi.ToInteger(l, index, null).ToString(CultureInfo.InvariantCulture);
        else
        {
            double d = LuaApi.ToNumber(l, index, null);
            if (!double.IsFinite(d)) throw new LuaCallException("Cannot serialise number: must not be NaN or Infinity");
            text = d.ToString("R", CultureInfo.InvariantCulture);
        }
        Encoding.ASCII.GetBytes(text, o);
    }

    static void WriteString(ArrayBufferWriter<byte> o, ReadOnlySpan<byte> s)
    {
        Write(o, "\""u8);
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            byte c = s[i];
            ReadOnlySpan<byte> escape = c switch
            {
                (byte)'"' => "\\\""u8, (byte)'\\' => "\\\\"u8, (byte)'/' => "\\/"u8, (byte)'\n' => "\\n"u8,
                (byte)'\r' => "\\r"u8, (byte)'\t' => "\\t"u8, (byte)'\b' => "\\b"u8, (byte)'\f' => "\\f"u8,
                _ => default,
            };
            if (escape.IsEmpty && c >= 0x20 && c != 0x7f) continue;
            Write(o, s[start..i]);
            if (escape.IsEmpty) Encoding.ASCII.GetBytes($"\\u{c:x4}", o);
            else Write(o, escape);
            start = i + 1;
        }
        Write(o, s[start..]);
        Write(o, "\""u8);
    }

    static void Write(ArrayBufferWriter<byte> o, ReadOnlySpan<byte> bytes) => o.Write(bytes);

    // ---- decode ----

    static int Decode(LuaState state, IntPtr l)
    {
        if (LuaApi.Type(l, 1) != LuaTypes.String) throw LuaArgs.Mismatch(l, 1, "string");
        var text = LuaStrings.ReadBytes(l, 1);
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            reader.Read();
            DecodeValue(ref reader, l);
            if (reader.Read()) throw new LuaCallException($"Expected the end but found more at character {reader.TokenStartIndex + 1}");
        }
        catch (JsonException e)
        {
            throw new LuaCallException($"invalid JSON at character {reader.BytesConsumed + 1}: {e.Message}");
        }
        return 1;
    }

    static void DecodeValue(ref Utf8JsonReader reader, IntPtr l)
    {
        if (LuaApi.CheckStack(l, 3) == 0) throw new LuaCallException("Cannot decode, Lua stack exhausted");
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: LuaApi.PushLightUserdata(l, null); break;
            case JsonTokenType.True: LuaApi.PushBoolean(l, 1); break;
            case JsonTokenType.False: LuaApi.PushBoolean(l, 0); break;
            case JsonTokenType.Number:
                if (reader.ValueSpan.IndexOfAny(".eE"u8) < 0 && reader.TryGetInt64(out long n)) LuaApi.PushInteger(l, n);
                else LuaApi.PushNumber(l, reader.GetDouble());
                break;
            case JsonTokenType.String: PushString(ref reader, l); break;
            case JsonTokenType.StartArray:
                LuaApi.CreateTable(l, 4, 0);
                for (long i = 1; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
                {
                    DecodeValue(ref reader, l);
                    LuaApi.RawSetI(l, -2, i);
                }
                break;
            case JsonTokenType.StartObject:
                LuaApi.CreateTable(l, 0, 4);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    PushString(ref reader, l);
                    reader.Read();
                    DecodeValue(ref reader, l);
                    LuaApi.RawSet(l, -3);
                }
                break;
            default: throw new LuaCallException($"Expected value but found {reader.TokenType} at character {reader.TokenStartIndex + 1}");
        }
    }

    static void PushString(ref Utf8JsonReader reader, IntPtr l)
    {
        if (!reader.ValueIsEscaped) LuaStrings.Push(l, reader.ValueSpan);
        else LuaStrings.Push(l, reader.GetString()!);
    }
}
