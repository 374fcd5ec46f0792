using System.Buffers.Binary;

namespace Pinwheel.Audio;

/// <summary>Bounds-checked reads for the header readers, so a short or damaged file fails with a message, not an index error.</summary>
static class ByteReading
{
    public static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> data, long offset, int count, string what)
    {
        if (offset < 0 || offset + count > data.Length)
            throw new AudioFormatException($"the file ends inside {what} (needs {offset + count} bytes, has {data.Length})");
        return data.Slice((int)offset, count);
    }

    public static ushort U16LE(ReadOnlySpan<byte> data, long offset, string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(data, offset, 2, what));
    public static uint U32LE(ReadOnlySpan<byte> data, long offset, string what) => BinaryPrimitives.ReadUInt32LittleEndian(Take(data, offset, 4, what));
    public static uint U32BE(ReadOnlySpan<byte> data, long offset, string what) => BinaryPrimitives.ReadUInt32BigEndian(Take(data, offset, 4, what));
}
