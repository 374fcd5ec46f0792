/*
 * Writes a Lua value as JSON by walking it on the Lua stack, without changing it. Value picks the
 * form by type and hands tables to Table, which calls Value again for their contents. Table first
 * has ArrayLength go through the keys to choose between array and object, so a table is traversed
 * before any of its text is written. Each method leaves the stack as it found it, unless it
 * throws; then the output is incomplete too, and the caller must discard it.
 */
using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Json;

/// <summary>
/// Lua values to JSON text as lua-cjson writes it: a table whose keys are all positive integers is an array (gaps
/// become null; an excessively sparse one is refused or, when told, written as an object), any other non-empty
/// table an object, an empty table "{}".
/// </summary>
static unsafe class CJsonEncoder
{
    /// <exception cref="LuaCallException">A value JSON cannot hold, with lua-cjson's words.</exception>
    public static void Encode(ArrayBufferWriter<byte> o, IntPtr l, int index, CJsonOptions options) => Value(o, l, index, options, 0);

    /// <summary>
    /// The depth is the number of tables around this value, 0 at the top.
    /// </summary>
    static void Value(ArrayBufferWriter<byte> o, IntPtr l, int index, CJsonOptions options, int depth)
    {
        switch (LuaApi.Type(l, index))
        {
            case LuaTypes.Nil: o.Write("null"u8); break;
            case LuaTypes.Boolean: o.Write(LuaApi.ToBoolean(l, index) != 0 ? "true"u8 : "false"u8); break;
            case LuaTypes.Number: Number(o, l, index, options); break;
            case LuaTypes.String: String(o, LuaStrings.ReadBytes(l, index)); break;
            // The index is made absolute because Table pushes keys and values, after which a
            // relative one such as -1 would point at something else.
            case LuaTypes.Table: Table(o, l, LuaApi.AbsIndex(l, index), options, depth + 1); break;
            // The null pointer is cjson.null, which the decoder also pushes for null; other light
            // userdata falls through to the error.
            case LuaTypes.LightUserdata when LuaApi.ToUserdata(l, index) == null: o.Write("null"u8); break;
            case var t: throw new LuaCallException($"Cannot serialise {LuaTypes.Name(t)}: type not supported");
        }
    }

    static void Table(ArrayBufferWriter<byte> o, IntPtr l, int table, CJsonOptions options, int depth)
    {
        // With a limit of 1, {} passes and {{}} fails at depth 2. The limit also ends a table that
        // contains itself. The last check turns a nearly full C# stack into an ordinary exception,
        // as a real stack overflow cannot be caught.
        if (depth > options.EncodeMaxDepth || LuaApi.CheckStack(l, 3) == 0 || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LuaCallException($"Cannot serialise, excessive nesting ({depth})");
        long length = ArrayLength(l, table, options);
        if (length > 0)
        {
            o.Write("["u8);
            for (long i = 1; i <= length; i++)
            {
                if (i > 1) o.Write(","u8);
                // A gap reads as nil, which Value writes as null: {[1]=1, [3]=3} becomes
                // [1,null,3].
                LuaApi.RawGetI(l, table, i);
                Value(o, l, -1, options, depth);
                LuaApi.SetTop(l, -2);
            }
            o.Write("]"u8);
            return;
        }
        o.Write("{"u8);
        bool first = true;
        // A nil key starts the traversal. Next pops the key and pushes the following pair, so each
        // round must remove only the value and leave the key on top.
        LuaApi.PushNil(l);
        while (LuaApi.Next(l, table) != 0)
        {
            if (!first) o.Write(","u8);
            first = false;
            switch (LuaApi.Type(l, -2))
            {
                case LuaTypes.String: String(o, LuaStrings.ReadBytes(l, -2)); break;
                case LuaTypes.Number:
                    o.Write("\""u8);
                    // The key is formatted from its number, never read as a string: Lua would
                    // convert it in place on the stack and so confuse Next. The key 1.5 becomes
                    // "1.5".
                    Number(o, l, -2, options);
                    o.Write("\""u8);
                    break;
                default: throw new LuaCallException("Cannot serialise table: table key must be a number or string");
            }
            o.Write(":"u8);
            Value(o, l, -1, options, depth);
            LuaApi.SetTop(l, -2);
        }
        o.Write("}"u8);
    }

    /// <summary>The array length when every key is a positive integer; 0 for an object, an empty table or a sparse array written as an object.</summary>
    static long ArrayLength(IntPtr l, int table, CJsonOptions options)
    {
        long count = 0, max = 0;
        LuaApi.PushNil(l);
        while (LuaApi.Next(l, table) != 0)
        {
            long key;
            // Lua stores a float key with an integral value as an integer, so t[2.0] counts as 2
            // here. The first key of another kind settles the matter, and the pair is popped since
            // the traversal ends.
            if (LuaApi.Type(l, -2) != LuaTypes.Number || LuaApi.IsInteger(l, -2) == 0 || (key = LuaApi.ToInteger(l, -2, null)) < 1)
            {
                LuaApi.SetTop(l, -3);
                return 0;
            }
            count++;
            max = Math.Max(max, key);
            LuaApi.SetTop(l, -2);
        }
        // With ratio 2 and safe 10, keys 1 and 30 give count 2 and max 30, above both 4 and 10, so
        // the array is too sparse; a lone key 10 is not above 10 and becomes nine nulls and its
        // value. A ratio of 0 turns the check off.
        if (options.SparseRatio > 0 && max > count * options.SparseRatio && max > options.SparseSafe)
        {
            if (!options.SparseConvert) throw new LuaCallException("Cannot serialise table: excessively sparse array");
            return 0;
        }
        return max;
    }

    static void Number(ArrayBufferWriter<byte> o, IntPtr l, int index, CJsonOptions options)
    {
        Span<byte> scratch = stackalloc byte[64];
        int written;
        // Integers are written with all their digits; the precision setting applies to floats
        // only. A float such as 3.0 is written as 3, which the decoder reads back as an integer.
        if (LuaApi.IsInteger(l, index) != 0)
            LuaApi.ToInteger(l, index, null).TryFormat(scratch, out written, default, CultureInfo.InvariantCulture);
        else
        {
            double d = LuaApi.ToNumber(l, index, null);
            if (!double.IsFinite(d))
            {
                switch (options.EncodeInvalidNumbers)
                {
                    case CJsonOptions.InvalidNumbers.Refuse: throw new LuaCallException("Cannot serialise number: must not be NaN or Infinity");
                    case CJsonOptions.InvalidNumbers.Null: o.Write("null"u8); return;
                    // The words JavaScript reads back.
                    default: o.Write(double.IsNaN(d) ? "NaN"u8 : d > 0 ? "Infinity"u8 : "-Infinity"u8); return;
                }
            }
            CJsonNumbers.WriteG(scratch, d, options.NumberPrecision, out written);
        }
        o.Write(scratch[..written]);
    }

    /// <summary>
    /// Plain bytes are copied in runs, with start at the first byte not yet written. For a"b, the
    /// quote at 1 writes a and the escape and moves start to 2; the end writes b.
    /// </summary>
    static void String(ArrayBufferWriter<byte> o, ReadOnlySpan<byte> s)
    {
        o.Write("\""u8);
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
            o.Write(s[start..i]);
            if (escape.IsEmpty) Encoding.ASCII.GetBytes($"\\u{c:x4}", o);
            else o.Write(escape);
            start = i + 1;
        }
        o.Write(s[start..]);
        o.Write("\""u8);
    }
}
