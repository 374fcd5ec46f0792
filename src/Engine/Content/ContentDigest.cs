using System.Security.Cryptography;

namespace Pinwheel.Content;

/// <summary>MD5 digests as 32 lower-case hexadecimal characters, the form every list and meta file carries.</summary>
public static class ContentDigest
{
    public static string OfBytes(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static string OfStream(Stream stream) => Convert.ToHexStringLower(MD5.HashData(stream));

    public static string OfFile(string path)
    {
        using var stream = File.OpenRead(path);
        return OfStream(stream);
    }

    /// <summary>Whether the text has the exact digest form: 32 characters of 0-9 and a-f.</summary>
    public static bool IsWellFormed(string text) =>
        text.Length == 32 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
