using Pinwheel.Content;

namespace Pinwheel.Shell;

public static partial class Util
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal characters.</summary>
    public static string md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return ContentDigest.OfBytes(System.Text.Encoding.UTF8.GetBytes(source));
    }

    /// <summary>
    /// The MD5 digest of a file's bytes as 32 lower-case hexadecimal characters, read as a stream; "" (and a log
    /// line) when the file cannot be opened or read.
    /// </summary>
    public static string md5file(string path)
    {
        try
        {
            return ContentDigest.OfFile(path);
        }
        catch (Exception ex)
        {
            Pinwheel.Log.Warning("md5file() fail, error:" + ex.Message);
            return "";
        }
    }
}
