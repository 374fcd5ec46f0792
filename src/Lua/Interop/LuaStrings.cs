using System.Buffers;
using System.Text;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Interop;

/// <summary>Strings cross as UTF-8 both ways.</summary>
static unsafe class LuaStrings
{
    const int StackLimit = 512;

    public static void Push(IntPtr l, string s)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= StackLimit)
        {
            byte* buffer = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buffer, max));
            LuaApi.PushLString(l, buffer, (nuint)n);
            return;
        }
        int exact = Encoding.UTF8.GetByteCount(s);
        byte[] rented = ArrayPool<byte>.Shared.Rent(exact);
        try
        {
            int n = Encoding.UTF8.GetBytes(s, rented);
            fixed (byte* p = rented) LuaApi.PushLString(l, p, (nuint)n);
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    public static void Push(IntPtr l, ReadOnlySpan<byte> utf8)
    {
        fixed (byte* p = utf8) LuaApi.PushLString(l, p, (nuint)utf8.Length);
    }

    /// <summary>Reads a value whose Lua type is already known to be string.</summary>
    public static string Read(IntPtr l, int index)
    {
        nuint length;
        byte* p = LuaApi.ToStringOfString(l, index, &length);
        var bytes = new ReadOnlySpan<byte>(p, checked((int)length));
        return bytes.Length <= RecentLimit ? Recent(p, bytes) : Encoding.UTF8.GetString(bytes);
    }

    // Scripts pass the same short names again and again (a property's "_Color", an animation's "walk"): the last
    // strings read are kept by where Lua holds them, and given again when the bytes there still match.
    const int RecentLimit = 48, RecentSlots = 64;

    [ThreadStatic] static (IntPtr At, byte[] Bytes, string Text)[]? _recent;

    static string Recent(byte* p, ReadOnlySpan<byte> bytes)
    {
        var recent = _recent ??= new (IntPtr, byte[], string)[RecentSlots];
        ref var slot = ref recent[(int)(((ulong)p >> 4) % RecentSlots)];
        if (slot.At == (IntPtr)p && bytes.SequenceEqual(slot.Bytes)) return slot.Text;
        string text = Encoding.UTF8.GetString(bytes);
        slot = ((IntPtr)p, bytes.ToArray(), text);
        return text;
    }

    public static ReadOnlySpan<byte> ReadBytes(IntPtr l, int index)
    {
        nuint length;
        byte* p = LuaApi.ToStringOfString(l, index, &length);
        return new ReadOnlySpan<byte>(p, checked((int)length));
    }
}
