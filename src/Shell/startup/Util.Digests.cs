using System.Security.Cryptography;
using System.Text;

namespace Pinwheel.Shell;

public static partial class Util
{
    const int DigestBufferSize = 128 * 1024;

    // One hash and one buffer per thread, reused from file to file: hashing many small files is dominated by set-up otherwise.
    [ThreadStatic] static IncrementalHash? _fileHash;
    [ThreadStatic] static byte[]? _fileBuffer;

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal characters.</summary>
    public static string md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int max = Encoding.UTF8.GetMaxByteCount(source.Length);
        byte[]? rented = max > 1024 ? System.Buffers.ArrayPool<byte>.Shared.Rent(max) : null;
        Span<byte> bytes = rented ?? stackalloc byte[max];
        try
        {
            int length = Encoding.UTF8.GetBytes(source, bytes);
            Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
            MD5.HashData(bytes[..length], digest);
            return Convert.ToHexStringLower(digest);
        }
        finally
        {
            if (rented is not null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// The MD5 digest of a file's bytes as 32 lower-case hexadecimal characters, read as a stream; "" (and a log
    /// line) when the file cannot be opened or read.
    /// </summary>
    public static string md5file(string path)
    {
        var hash = _fileHash ??= IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = _fileBuffer ??= new byte[DigestBufferSize];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
            int read;
            while ((read = file.Read(buffer, 0, buffer.Length)) > 0) hash.AppendData(buffer, 0, read);
            Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
            hash.GetHashAndReset(digest);
            return Convert.ToHexStringLower(digest);
        }
        catch (Exception ex)
        {
            // Drop what a failed read fed in, so the next file starts clean.
            hash.GetHashAndReset();
            Log.Warning("md5file() fail, error:" + ex.Message);
            return "";
        }
    }
}
