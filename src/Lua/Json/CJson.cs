/*
 * Sets up the JSON modules for a Lua state and answers calls to their functions. Open runs
 * Json.lua with NewFunctions as one of its arguments, and each call of that builds a table of
 * closures over one new options object and one buffer. The closures check their arguments and
 * leave the conversion to CJsonEncoder and CJsonDecoder, which read the same options. Bad
 * arguments are thrown as exceptions, which NativeEntry turns into messages for Lua to raise.
 */
using System.Buffers;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Json;

/// <summary>
/// The "cjson" and "cjson.safe" modules as lua-cjson 2.1 documents them: encode and decode, the option functions
/// with their defaults and argument checks, <c>cjson.new</c> (a module with settings of its own), <c>_NAME</c>,
/// <c>_VERSION</c> and <c>cjson.null</c>. Each module's functions share one <see cref="CJsonOptions"/>.
/// </summary>
static unsafe class CJson
{
    public const string Version = "2.1.0";

    public static void Open(LuaState state, int runtime)
    {
        int wrap = state.FieldRef(runtime, "wrap"u8);
        // The callback must push exactly as many values as argCount says, in the order the script
        // takes them: wrap, cjson.new, the null pointer that stands for cjson.null, and the
        // version.
        int done = state.RunBootScript("Json.lua", () =>
        {
            LuaApi.RawGetI(state.Pointer, LuaApi.RegistryIndex, wrap);
            state.PushCallable(new BuiltinCallable("cjson.new", NewFunctions));
            LuaApi.PushLightUserdata(state.Pointer, null);
            LuaStrings.Push(state.Pointer, Version);
        }, argCount: 4);
        // Both registry references are given back once the script has run; kept, they would hold
        // their values for the life of the state.
        LuaApi.Unref(state.Pointer, LuaApi.RegistryIndex, done);
        LuaApi.Unref(state.Pointer, LuaApi.RegistryIndex, wrap);
    }

    /// <summary>A table of the raw functions of one module, sharing new settings; Json.lua makes the module of it.</summary>
    static int NewFunctions(LuaState state, IntPtr l)
    {
        var options = new CJsonOptions();
        // The closures capture the variable, not the buffer in it, so when Encode puts in a new
        // buffer through its ref parameter, the next decode uses that one too.
        var buffer = new ArrayBufferWriter<byte>(256);
        // Each body works on the l it is called with, which hides the outer one: a call may come
        // from another coroutine than the one that built the table.
        var functions = new (string Name, Func<LuaState, IntPtr, int> Body)[]
        {
            ("encode", (_, l) => Encode(l, options, ref buffer)),
            ("decode", (_, l) => Decode(l, options, buffer)),
            ("encode_sparse_array", (_, l) => SparseArray(l, options)),
            ("encode_max_depth", (_, l) => IntegerOption(l, ref options.EncodeMaxDepth, 1, int.MaxValue)),
            ("decode_max_depth", (_, l) => IntegerOption(l, ref options.DecodeMaxDepth, 1, int.MaxValue)),
            ("encode_number_precision", (_, l) => IntegerOption(l, ref options.NumberPrecision, 1, 14)),
            ("encode_keep_buffer", (_, l) => BooleanOption(l, ref options.KeepBuffer)),
            ("decode_invalid_numbers", (_, l) => BooleanOption(l, ref options.DecodeInvalidNumbers)),
            ("encode_invalid_numbers", (_, l) => InvalidNumbersOption(l, options)),
        };
        LuaApi.CreateTable(l, 0, functions.Length);
        foreach (var (name, body) in functions)
        {
            state.PushCallable(new BuiltinCallable("cjson." + name, body));
            // The stack goes from table, function to table, function, name; Rotate swaps the top
            // two, since RawSet wants the key below the value and pops both.
            LuaStrings.Push(l, name);
            LuaApi.Rotate(l, -2, 1);
            LuaApi.RawSet(l, -3);
        }
        return 1;
    }

    static int Encode(IntPtr l, CJsonOptions options, ref ArrayBufferWriter<byte> buffer)
    {
        if (LuaApi.GetTop(l) != 1) throw new LuaArgumentException(1, "expected 1 argument");
        // Kept, the buffer serves the next call too; otherwise each call has its own.
        var output = options.KeepBuffer ? buffer : new ArrayBufferWriter<byte>(256);
        // Drops what an earlier encode or decode left behind, including the partial text of an
        // encode that threw.
        output.ResetWrittenCount();
        CJsonEncoder.Encode(output, l, 1, options);
        LuaStrings.Push(l, output.WrittenSpan);
        // A kept buffer that has grown beyond 1 MiB is replaced by a small one, so that one huge
        // text does not hold its memory from then on.
        if (options.KeepBuffer && output.Capacity > 1 << 20) buffer = new ArrayBufferWriter<byte>(256);
        return 1;
    }

    /// <summary>
    /// The decoder leaves one value on top, which becomes the result. If it throws, half-built
    /// tables may remain above the argument; NativeEntry clears the stack before it pushes the
    /// message.
    /// </summary>
    static int Decode(IntPtr l, CJsonOptions options, ArrayBufferWriter<byte> scratch)
    {
        if (LuaApi.GetTop(l) != 1) throw new LuaArgumentException(1, "expected 1 argument");
        // As lua-cjson reads its argument: a string, or a number as its text.
        if (LuaApi.Type(l, 1) is not (LuaTypes.String or LuaTypes.Number)) throw LuaArgs.Mismatch(l, 1, "string");
        CJsonDecoder.Decode(LuaStrings.ReadBytes(l, 1), options, l, scratch);
        return 1;
    }

    /// <summary>
    /// Blames the first surplus argument: with a count of 1, a call with three arguments is
    /// reported at index 2.
    /// </summary>
    static void AtMost(IntPtr l, int count)
    {
        if (LuaApi.GetTop(l) > count) throw new LuaArgumentException(count + 1, "found too many arguments");
    }

    /// <summary>
    /// An absent argument has a type below nil, so this is false for both; an option function
    /// called without a value, or with nil, only reports its setting.
    /// </summary>
    static bool Given(IntPtr l, int index) => LuaApi.Type(l, index) > LuaTypes.Nil;

    // A setting of on and off: true or false, or the words "on" and "off".
    static bool ReadSwitch(IntPtr l, int index, string[] words, out int choice)
    {
        choice = 0;
        if (!Given(l, index)) return false;
        // A boolean gives 0 or 1, the same numbers as the positions of "off" and "on", so each
        // word list must begin with these two in this order.
        if (LuaApi.Type(l, index) == LuaTypes.Boolean) choice = LuaApi.ToBoolean(l, index);
        else
        {
            if (LuaApi.Type(l, index) is not (LuaTypes.String or LuaTypes.Number)) throw LuaArgs.Mismatch(l, index, "string");
            string word = LuaStrings.Read(l, index);
            // The match is exact and case-sensitive: "on" gives 1, while "On" or the number 1
            // (read as "1") gives -1 and is refused.
            choice = Array.IndexOf(words, word);
            if (choice < 0) throw new LuaArgumentException(index, $"invalid option '{word}'");
        }
        return true;
    }

    static readonly string[] OnOff = ["off", "on"];

    /// <summary>
    /// Returns the setting as it stands after the call; a refused argument throws before the
    /// assignment and leaves it alone.
    /// </summary>
    static int BooleanOption(IntPtr l, ref bool setting)
    {
        AtMost(l, 1);
        if (ReadSwitch(l, 1, OnOff, out int choice)) setting = choice != 0;
        LuaApi.PushBoolean(l, setting ? 1 : 0);
        return 1;
    }

    static int InvalidNumbersOption(IntPtr l, CJsonOptions options)
    {
        AtMost(l, 1);
        // The word's position is cast straight to the enum, so the order of the words must match
        // the enum's values.
        if (ReadSwitch(l, 1, ["off", "on", "null"], out int choice)) options.EncodeInvalidNumbers = (CJsonOptions.InvalidNumbers)choice;
        if (options.EncodeInvalidNumbers == CJsonOptions.InvalidNumbers.Null) LuaStrings.Push(l, "null"u8);
        else LuaApi.PushBoolean(l, options.EncodeInvalidNumbers == CJsonOptions.InvalidNumbers.Allow ? 1 : 0);
        return 1;
    }

    static int IntegerOption(IntPtr l, ref int setting, int min, int max)
    {
        AtMost(l, 1);
        ReadInteger(l, 1, ref setting, min, max);
        LuaApi.PushInteger(l, setting);
        return 1;
    }

    static void ReadInteger(IntPtr l, int index, ref int setting, int min, int max)
    {
        if (!Given(l, index)) return;
        long value = LuaArgs.Integer(l, index);
        // The range is checked on the long, before the cast: 4294967301 is refused here, where a
        // cast alone would wrap it to 5.
        if (value < min || value > max) throw new LuaArgumentException(index, $"expected integer between {min} and {max}");
        setting = (int)value;
    }

    /// <summary>
    /// Each argument may be nil to keep its setting, so (nil, 5) changes only the ratio. The
    /// current three go back in one table: convert at 1, ratio at 2, safe at 3.
    /// </summary>
    static int SparseArray(IntPtr l, CJsonOptions options)
    {
        AtMost(l, 3);
        if (ReadSwitch(l, 1, OnOff, out int convert)) options.SparseConvert = convert != 0;
        ReadInteger(l, 2, ref options.SparseRatio, 0, int.MaxValue);
        ReadInteger(l, 3, ref options.SparseSafe, 0, int.MaxValue);
        LuaApi.CreateTable(l, 3, 0);
        LuaApi.PushBoolean(l, options.SparseConvert ? 1 : 0);
        LuaApi.RawSetI(l, -2, 1);
        LuaApi.PushInteger(l, options.SparseRatio);
        LuaApi.RawSetI(l, -2, 2);
        LuaApi.PushInteger(l, options.SparseSafe);
        LuaApi.RawSetI(l, -2, 3);
        return 1;
    }
}
