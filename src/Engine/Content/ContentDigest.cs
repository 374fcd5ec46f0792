using System.Security.Cryptography;

namespace Pinwheel.Content;

/// <summary>MD5 digests as 32 lower-case hexadecimal characters, the form every list and meta file carries.</summary>
public static class ContentDigest
{
    const int FileBufferSize = 128 * 1024;

    // One hash and one buffer per thread, reused from file to file: hashing many small files is dominated by set-up otherwise.
    [ThreadStatic] static IncrementalHash? _fileHash;
    [ThreadStatic] static byte[]? _fileBuffer;

    public static string OfBytes(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static string OfStream(Stream stream) => Convert.ToHexStringLower(MD5.HashData(stream));

    /// <summary>The digest of a file, read as a stream in large blocks.</summary>
    public static string OfFile(string path)
    {
        var hash = _fileHash ??= IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = _fileBuffer ??= new byte[FileBufferSize];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
            int read;
            while ((read = file.Read(buffer, 0, buffer.Length)) > 0) hash.AppendData(buffer, 0, read);
        }
        catch
        {
            // Drop what a failed read fed in, so the next file starts clean.
            hash.GetHashAndReset();
            throw;
        }
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        hash.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Whether the text has the exact digest form: 32 characters of 0-9 and a-f.</summary>
    public static bool IsWellFormed(string text) =>
        text.Length == 32 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
