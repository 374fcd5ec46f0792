/*
 * Writes a complete content source into a temporary folder and makes the small pictures and sounds
 * it needs in memory. Write sets down the files, taking their bytes from Png and Wav, and Png
 * assembles its file from Chunk calls. Other tests compare builds of this source with exact lists,
 * names and dependencies, so adding or renaming a file here changes what they must expect.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pinwheel.Content.Tests.Tool;

/// <summary>
/// A small content source: the main app with scripts, three bundles in a dependency chain and raw files,
/// the shared material, and one shipped sub app.
/// </summary>
static class SampleSource
{
    /// <summary>
    /// The bad-source tests make faulty templates by replacing "Main", mainapp_ui.unity3d and
    /// "active" in this text. If one of these goes missing, the replacement does nothing and the
    /// template stays valid.
    /// </summary>
    public const string LaunchTemplate = """
        {
          "format": "pinwheel-template/1",
          "root": {
            "name": "Launch",
            "components": [{"type": "Pinwheel.Content.Tests.Templates.Probe", "fields": {
              "Label": "start", "Script": {"$asset": "Main", "$bundle": "mainapp/mainapp_ui.unity3d"}}}],
            "children": [{"name": "Bar", "active": false}]
          }
        }
        """;

    /// <summary>
    /// Sets the valid starting state. Tests then add or overwrite single files on top of it.
    /// </summary>
    public static void Write(TempFolder folder)
    {
        // wrapVersion gives the default version folder, 3, and both platforms ship paint1, which
        // must exist as a package.
        folder.Write("src/content.json", """{"wrapVersion": 3, "resVersion": 2, "androidLocalPro": "paint1", "iosLocalPro": "paint1"}""");
        // mainapp_comm is declared without dependencies, as the end of the chain. The other
        // bundles are not declared, and their links come from their templates.
        folder.Write("src/mainapp/package.json", """{"description": "the menu", "bundles": {"mainapp_comm": {"dependencies": []}}}""");
        folder.Write("src/mainapp/lua/Comm/Main.lua", "Main = function() return 'menu' end\n");
        folder.Write("src/mainapp/lua/Comm/Util.lua", "return {}\n");
        folder.Write("src/mainapp/lua/Init.lua", "-- root script\n");
        folder.Write("src/mainapp/lua/Game/Level1/Intro.lua", "return 1\n");
        folder.Write("src/mainapp/bundles/mainapp_comm/strings.txt", "hello");
        // The picture is 8 by 4 so that the two 4 by 4 sprites in its import settings fill it
        // exactly side by side.
        folder.Write("src/mainapp/bundles/mainapp_comm/icons/button.png", Png(8, 4));
        folder.Write("src/mainapp/bundles/mainapp_comm/icons/button.png.import.json",
            """{"type": "spritesheet", "wrap": "clamp", "sprites": [{"name": "up", "rect": [0, 0, 4, 4]}, {"name": "down", "rect": [4, 0, 4, 4], "pivot": [0, 0]}]}""");
        folder.Write("src/mainapp/bundles/mainapp_bgm/Loading_Bgm.wav", Wav());
        // Supplies the "Main" asset that LaunchTemplate refers to.
        folder.Write("src/mainapp/bundles/mainapp_ui/Main.txt", "ui text");
        // The reference to "strings" links mainapp_ui to mainapp_comm, which makes mainapp_comm an
        // indirect dependency of the launch page.
        folder.Write("src/mainapp/bundles/mainapp_ui/Panel.template.json", """
            {"format": "pinwheel-template/1", "root": {"name": "Panel", "components": [
              {"type": "Pinwheel.Content.Tests.Templates.Probe", "fields": {"Asset": {"$asset": "strings", "$bundle": "mainapp/mainapp_comm.unity3d"}}}]}}
            """);
        folder.Write("src/mainapp/bundles/mainapp_launchpage_assets/Launch.template.json", LaunchTemplate);
        folder.Write("src/mainapp/raw/readme.txt", "raw file");
        folder.Write("src/mainapp/files/pics/a.png", Png(2, 2));
        // An empty object is enough, but the file must be there: a package folder without it is
        // refused.
        folder.Write("src/material/package.json", "{}");
        folder.Write("src/material/files/brush.png", Png(1, 1));
        folder.Write("src/paint1/package.json", "{}");
        // Script bundles of all packages share the lua folder of the build, so this folder needs a
        // name that mainapp does not use. It becomes lua/lua_paint1.unity3d.
        folder.Write("src/paint1/lua/Paint1/Main.lua", "return 'paint'\n");
        folder.Write("src/paint1/bundles/paint1_pages/page1.png", Png(3, 3));
        folder.Write("src/paint1/raw/sound.wav", Wav());
        folder.Write("src/builtin/Textures/white.png", Png(1, 1));
        folder.Write("src/builtin/Prefabs/Toast.template.json", """{"format": "pinwheel-template/1", "root": {"name": "Toast"}}""");
    }

    /// <summary>A valid PNG of the given size: transparent black, or the colour of each pixel (x, and y from the top row).</summary>
    public static byte[] Png(int width, int height, Func<int, int, Color32>? pixel = null)
    {
        using var png = new MemoryStream();
        // A PNG starts with this fixed signature, and the header chunk must be the first after it.
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using var pixels = new MemoryStream();
        // Closing the zlib stream writes out the rest of the compressed data, so this block has to
        // end before the IDAT chunk is made from pixels.
        using (var zlib = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // Each row starts with a filter byte, left at 0 for no filter, so a row 8 pixels
                // wide takes 1 + 8 * 4 = 33 bytes. A new array is all zero, which is already
                // transparent black.
                var row = new byte[1 + width * 4];
                // With no pixel function the loop ends at once and the row stays as created.
                for (int x = 0; pixel is not null && x < width; x++)
                {
                    var c = pixel(x, y);
                    row[1 + x * 4] = c.R; row[2 + x * 4] = c.G; row[3 + x * 4] = c.B; row[4 + x * 4] = c.A;
                }
                zlib.Write(row);
            }
        Chunk(png, "IDAT", pixels.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data, which is why those two are joined first. Numbers are big-endian.
    /// </summary>
    static void Chunk(Stream png, string type, byte[] data)
    {
        // The same four bytes serve for the length and then the checksum, so the length must be
        // written before they are reused.
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, System.IO.Hashing.Crc32.HashToUInt32(typed));
        png.Write(number);
    }

    /// <summary>A short valid 8-bit mono WAV file of silence.</summary>
    public static byte[] Wav()
    {
        const int samples = 100;
        using var wav = new MemoryStream();
        using var w = new BinaryWriter(wav);
        // The RIFF size leaves out its own first 8 bytes: 44 bytes of header less 8, plus 100
        // samples, gives 136.
        w.Write("RIFF"u8); w.Write(36 + samples); w.Write("WAVE"u8);
        // Plain PCM, one channel, 8000 samples and so 8000 bytes a second, 1 byte per sample, 8
        // bits. The casts to short matter, as they make BinaryWriter write two bytes where the
        // format has two.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
        // 8-bit WAV samples are unsigned, so silence is the middle value 128 and not 0.
        w.Write("data"u8); w.Write(samples); w.Write(Enumerable.Repeat((byte)128, samples).ToArray());
        w.Flush();
        return wav.ToArray();
    }
}
