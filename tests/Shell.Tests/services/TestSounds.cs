using Pinwheel.Content;

namespace Pinwheel.Tests.Shell.Services;

/// <summary>Silent mono WAV files of a given length, written where the audio manager looks for clips.</summary>
static class TestSounds
{
    public static byte[] Wav(double seconds, int frequency = 8000)
    {
        int samples = (int)Math.Round(seconds * frequency);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((ushort)1);
        w.Write((ushort)1);
        w.Write(frequency);
        w.Write(frequency * 2);
        w.Write((ushort)2);
        w.Write((ushort)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    /// <summary>Writes the clips (a name such as "Sound/click" to its length) into a built-in folder and uses it.</summary>
    public static void UseBuiltins(Engine engine, string folder, IReadOnlyDictionary<string, double> clips)
    {
        foreach (var (name, seconds) in clips) Write(Path.Combine(folder, name + ".wav"), seconds);
        var library = ContentLibrary.Of(engine);
        library.Builtins = new BuiltinResources(folder, library);
    }

    public static void Write(string path, double seconds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Wav(seconds));
    }
}
