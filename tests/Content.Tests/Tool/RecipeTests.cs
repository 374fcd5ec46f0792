/*
 * Checks that picture and tone recipes written in JSON turn into real PNG and WAV data. The direct
 * tests call PictureRecipe or ToneRecipe and inspect pixels, header fields or samples, with
 * Picture and At as the route from JSON to a single pixel. The last test sends recipes through a
 * whole build and looks at the resulting bundle and builtin folder.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Pinwheel.ContentTool;
using Pinwheel.Rendering;

namespace Pinwheel.Content.Tests.Tool;

public class RecipeTests
{
    /// <summary>
    /// Renders to PNG bytes and decodes them again, so the encoding is tested along with the
    /// painting. The path is the name that errors would carry.
    /// </summary>
    static DecodedImage Picture(string json) => PngCodec.Decode(PictureRecipe.Render((JsonObject)JsonNode.Parse(json)!, "art/x.picture.json"));

    /// <summary>
    /// Pixels are stored row by row from the top, four bytes each: in a picture 40 wide, (2, 2)
    /// starts at (2 * 40 + 2) * 4 = 328. Coordinates are not checked against the width.
    /// </summary>
    static (byte R, byte G, byte B, byte A) At(DecodedImage image, int x, int y)
    {
        int o = (y * image.Width + x) * 4;
        return (image.Rgba[o], image.Rgba[o + 1], image.Rgba[o + 2], image.Rgba[o + 3]);
    }

    [Fact]
    public void A_picture_recipe_paints_its_fill_and_shapes_in_order_from_the_top_left()
    {
        var image = Picture("""
            {"width": 40, "height": 20, "fill": {"from": "#000000", "to": "#FFFFFF", "direction": "right"},
             "shapes": [
               {"rect": [0, 0, 10, 10], "color": "#FF0000"},
               {"circle": [30, 10, 5], "color": "#00FF0080"},
               {"polygon": [[12, 12], [20, 12], [12, 20]], "color": "#0000FF"},
               {"ring": [30, 10, 8, 2], "color": "#FFFF00"}]}
            """);
        Assert.Equal((40, 20), (image.Width, image.Height));
        Assert.Equal((255, 0, 0, 255), At(image, 2, 2));
        // The triangle's slanted edge runs along x + y = 32, and 13 + 13 = 26 lies inside it.
        Assert.Equal((0, 0, 255, 255), At(image, 13, 13));
        Assert.Equal((255, 255, 0, 255), At(image, 30, 2));
        // Half-transparent green over the gradient, which is about three quarters white there.
        var (r, g, b, a) = At(image, 30, 10);
        Assert.Equal(255, a);
        // The gradient is about 191 at x = 30, and alpha 0x80 is about one half. Green gives 255 /
        // 2 + 191 / 2, about 223, and red gives 191 / 2, about 95. The ranges leave room for
        // rounding.
        Assert.InRange(g, 215, 235);
        Assert.InRange(r, 85, 105);
        // The gradient is grey and the circle adds neither red nor blue, so both stay equal.
        Assert.Equal(r, b);
        Assert.True(At(image, 1, 19).R < At(image, 38, 19).R); // left dark, right light
    }

    /// <summary>
    /// One pass lasts 0.25 + 0.25 + 0.5 = 1 second, so two passes at 8000 samples a second give
    /// 16000 samples.
    /// </summary>
    [Fact]
    public void A_tone_recipe_becomes_a_mono_wav_of_its_notes_length()
    {
        byte[] wav = ToneRecipe.Render((JsonObject)JsonNode.Parse("""
            {"sampleRate": 8000, "repeat": 2, "notes": [{"hz": 440, "seconds": 0.25}, {"hz": 0, "seconds": 0.25}, {"hz": [262, 330], "seconds": 0.5}]}
            """)!, "x.tone.json");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // Offsets follow the usual 44-byte WAV header: channels at 22, sample rate at 24, length
        // of the data in bytes at 40. Halving that length counts 16-bit samples.
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        int samples = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)) / 2;
        Assert.Equal(2 * 8000, samples);
        // The rest is silent, the note is not.
        short Sample(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
        // The rest with hz 0 covers samples 2000 to 3999. Checking 2100 to 3899 keeps clear of
        // both edges.
        Assert.All(Enumerable.Range(2100, 1800), i => Assert.Equal(0, Sample(i)));
        // Widening to int first matters, because Math.Abs on a short throws for -32768.
        Assert.Contains(Enumerable.Range(100, 1000), i => Math.Abs((int)Sample(i)) > 5000);
    }

    /// <summary>
    /// Shapes are counted from 1 in the messages, so the first entry of the array is "shape 1".
    /// </summary>
    [Theory]
    [InlineData("""{"width": 0, "height": 4}""", "\"width\" is a whole number")]
    [InlineData("""{"width": 4, "height": 4, "fill": "red"}""", "a colour is \"#RRGGBB\"")]
    [InlineData("""{"width": 4, "height": 4, "shapes": [{"blob": 1}]}""", "shape 1: unknown key \"blob\"")]
    [InlineData("""{"width": 4, "height": 4, "shapes": [{"circle": [1, 2]}]}""", "shape 1: \"circle\" is an array of 3 numbers")]
    [InlineData("""{"width": 4, "height": 4, "colour": "#FFFFFF"}""", "unknown key \"colour\"")]
    public void A_wrong_picture_recipe_is_refused_naming_the_file_and_the_problem(string json, string problem)
    {
        var e = Assert.Throws<ContentBuildException>(() => PictureRecipe.Render((JsonObject)JsonNode.Parse(json)!, "art/x.picture.json"));
        Assert.StartsWith("art/x.picture.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Builds a minimal source of its own, so the bundle holds nothing but the two recipes'
    /// results.
    /// </summary>
    [Fact]
    public void Recipes_in_a_source_become_pictures_and_sounds_of_the_bundles_with_their_import_settings()
    {
        using var folder = new TempFolder();
        folder.Write("src/content.json", """{"wrapVersion": 1, "resVersion": 1}""");
        folder.Write("src/mainapp/package.json", "{}");
        folder.Write("src/mainapp/bundles/mainapp_comm/badge.picture.json", """{"width": 8, "height": 4, "fill": "#336699"}""");
        // The settings belong to the picture that is made, so the file is named after badge.png
        // and not after badge.picture.json.
        folder.Write("src/mainapp/bundles/mainapp_comm/badge.png.import.json", """{"type": "sprite"}""");
        folder.Write("src/mainapp/bundles/mainapp_comm/beep.tone.json", """{"notes": [{"hz": 880, "seconds": 0.1}]}""");
        folder.Write("src/builtin/Art/dot.picture.json", """{"width": 2, "height": 2, "fill": "#FFFFFF"}""");
        ContentBuilder.Build(folder["src"], folder["out"], new BuildOptions(), Progress.Silent);

        // Opens the bundle as a plain ZIP and reads its bundle.json, which shows the stored type
        // names without going through the loader.
        using var bundle = new System.IO.Compression.ZipArchive(File.OpenRead(folder["out/build/mainapp/mainapp_comm.unity3d"]));
        var index = JsonNode.Parse(bundle.GetEntry("bundle.json")!.Open())!["assets"]!.AsArray();
        Assert.Equal(["badge sprite", "beep audio"], index.Select(a => $"{a!["name"]} {a["type"]}").Order());
        // In the builtin folder the recipe is replaced by its picture and is not copied along.
        Assert.True(File.Exists(folder["out/builtin/Art/dot.png"]));
        Assert.False(File.Exists(folder["out/builtin/Art/dot.picture.json"]));
    }
}
