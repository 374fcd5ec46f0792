using System.Text;

namespace Pinwheel.IO;

/// <summary>
/// The file calls the engine and the shell use. Moves and copies replace an existing target; deleting what is not
/// there is not an error; writes create the parent folder. Other failures throw <see cref="IOException"/> (or
/// <see cref="UnauthorizedAccessException"/>) with the path in the message, for the caller to log.
/// </summary>
public static class FileSystem
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static bool FileExists(string path) => File.Exists(path);

    public static bool FolderExists(string path) => Directory.Exists(path);

    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Moves a file, replacing <paramref name="destination"/> if it exists.</summary>
    public static void MoveFile(string source, string destination)
    {
        CreateParentFolder(destination);
        File.Move(source, destination, overwrite: true);
    }

    /// <summary>Copies a file, replacing <paramref name="destination"/> if it exists.</summary>
    public static void CopyFile(string source, string destination)
    {
        CreateParentFolder(destination);
        File.Copy(source, destination, overwrite: true);
    }

    /// <summary>Creates the folder and every missing folder above it.</summary>
    public static void CreateFolder(string path) => Directory.CreateDirectory(path);

    /// <summary>Deletes a folder; with <paramref name="recursive"/> false, a folder that is not empty is an error.</summary>
    public static void DeleteFolder(string path, bool recursive)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive);
    }

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped).</summary>
    public static string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    /// <param name="flushToDisk">Wait until the bytes are on the disk, for a file that a rename will publish: a power cut after the rename then never finds the name on missing bytes.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
    {
        CreateParentFolder(path);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
        if (flushToDisk) stream.Flush(flushToDisk: true);
    }

    /// <summary>Writes UTF-8 text without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        CreateParentFolder(path);
        File.WriteAllText(path, text, Utf8NoBom);
    }

    public static FileStream OpenRead(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    /// <summary>A new empty file, replacing any old one.</summary>
    public static FileStream Create(string path)
    {
        CreateParentFolder(path);
        return new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
    }

    /// <summary>A new file; fails if one already exists at the path (two writers must not share one target).</summary>
    public static FileStream CreateNew(string path)
    {
        CreateParentFolder(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read);
    }

    /// <summary>Opens or creates a file for writing at its end.</summary>
    public static FileStream OpenAppend(string path)
    {
        CreateParentFolder(path);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    public static void CreateParentFolder(string path)
    {
        string? parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
    }
}
