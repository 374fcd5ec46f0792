/*
 * Exercises the static FileSystem helpers against real files in a temporary folder that each test
 * instance owns and Dispose removes. The tests write through one helper and read back through
 * another, so a result shows both halves agree. Between them they fix the rules callers rely on:
 * missing parent folders are made, targets are replaced, and deleting something absent is silent.
 */
using Pinwheel.Tests;

namespace Pinwheel.IO.Tests;

public sealed class FileSystemTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Move_and_copy_replace_the_target_and_create_its_folder()
    {
        string a = _temp.File("a.txt"), b = _temp.File("sub/deeper/b.txt");
        FileSystem.WriteAllText(a, "first");
        FileSystem.CopyFile(a, b);
        Assert.Equal("first", FileSystem.ReadAllText(b));

        FileSystem.WriteAllText(a, "second");
        FileSystem.CopyFile(a, b);
        Assert.Equal("second", FileSystem.ReadAllText(b));

        // The target still holds "second" here, so the move has to overwrite it as well as remove
        // the source.
        FileSystem.WriteAllText(a, "third");
        FileSystem.MoveFile(a, b);
        Assert.False(FileSystem.FileExists(a));
        Assert.Equal("third", FileSystem.ReadAllText(b));
    }

    [Fact]
    public void Deleting_what_is_not_there_is_no_error()
    {
        FileSystem.DeleteFile(_temp.File("missing"));
        FileSystem.DeleteFolder(_temp.File("missing-folder"), recursive: true);
    }

    [Fact]
    public void Folders_are_created_and_deleted_recursively_on_request()
    {
        string folder = _temp.File("x/y/z");
        FileSystem.CreateFolder(folder);
        FileSystem.WriteAllBytes(Path.Combine(folder, "f.bin"), [1, 2, 3]);

        // Folder x still contains y, so the non-recursive delete must throw.
        Assert.Throws<IOException>(() => FileSystem.DeleteFolder(_temp.File("x"), recursive: false));
        FileSystem.DeleteFolder(_temp.File("x"), recursive: true);
        Assert.False(FileSystem.FolderExists(_temp.File("x")));
    }

    [Fact]
    public void Text_is_utf8_without_a_byte_order_mark_and_one_is_dropped_on_reading()
    {
        string path = _temp.File("t.txt");
        FileSystem.WriteAllText(path, "加载......");
        // Compares raw bytes because ReadAllText drops a byte order mark and would hide one
        // written by mistake.
        Assert.Equal("加载......"u8.ToArray(), FileSystem.ReadAllBytes(path));

        FileSystem.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k']);
        Assert.Equal("ok", FileSystem.ReadAllText(path));
    }

    [Fact]
    public void Create_new_refuses_an_existing_file()
    {
        string path = _temp.File("once.bin");
        // The stream is closed first, so the refusal below comes from the file existing and not
        // from an open handle.
        using (var stream = FileSystem.CreateNew(path)) stream.WriteByte(1);
        Assert.Throws<IOException>(() => FileSystem.CreateNew(path));

        using (var stream = FileSystem.OpenAppend(path)) stream.WriteByte(2);
        using (var stream = FileSystem.Create(path)) stream.WriteByte(3);
        // The append left the bytes 1, 2; Create then truncated them, which leaves only 3.
        Assert.Equal([3], FileSystem.ReadAllBytes(path));
    }
}
