/*
 * Turns a tone recipe into the bytes of a WAV file. Render checks the recipe through a
 * RecipeReader, then walks the notes once per repeat, and AddNote appends each note's samples to
 * one shared list. Wav finally puts the header in front, since its size fields need the finished
 * sample count.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;

namespace Pinwheel.ContentTool;

/// <summary>
/// A sound made at build time from a recipe file "NAME.tone.json", which becomes the WAV "NAME.wav" (16-bit mono):
/// <code>
/// {"sampleRate": 22050, "wave": "sine" | "triangle" | "square", "volume": 0.4, "repeat": 2,
///  "notes": [{"hz": 440, "seconds": 0.25}, {"hz": [262, 330, 392], "seconds": 0.5, "volume": 0.3}, {"hz": 0, "seconds": 0.1}]}
/// </code>
/// Notes play one after the other ("hz" 0 is a rest, several frequencies a chord); each fades in and out over a few
/// milliseconds so notes join without clicks.
/// </summary>
public static class ToneRecipe
{
    public const string Suffix = ".tone.json";
    const double MaxSeconds = 120;

    public static byte[] Render(JsonObject recipe, string sourcePath)
    {
        var reader = new RecipeReader(recipe, sourcePath, ["sampleRate", "wave", "volume", "repeat", "notes"]);
        int rate = reader.Int("sampleRate", 8000, 48000, 22050);
        string wave = reader.Text("wave", "sine");
        if (wave is not ("sine" or "triangle" or "square")) throw reader.Problem("\"wave\" is sine, triangle or square");
        float volume = Math.Clamp(reader.Float("volume", 0.4f), 0, 1);
        int repeat = reader.Int("repeat", 1, 1000, 1);
        if (reader.Node("notes") is not JsonArray { Count: > 0 } notes) throw reader.Problem("\"notes\" is a non-empty array of notes");

        var samples = new List<short>();
        // Counts over all repeats, so the limit holds for the whole sound and is checked before a
        // note's samples are added. A single 0.25 s note repeated 1000 times passes 480 times
        // (exactly 120 s) and throws on the 481st.
        double total = 0;
        for (int r = 0; r < repeat; r++)
            for (int i = 0; i < notes.Count; i++)
            {
                if (notes[i] is not JsonObject noteJson) throw reader.Problem($"note {i + 1} is an object");
                var note = new RecipeReader(noteJson, sourcePath, ["hz", "seconds", "volume"], $"note {i + 1}");
                // The fallback of -1 makes a missing "seconds" fail the check below, and the
                // negated comparison would also catch NaN.
                float seconds = note.Float("seconds", -1);
                if (!(seconds > 0)) throw note.Problem("\"seconds\" is a number above 0");
                total += seconds;
                if (total > MaxSeconds) throw reader.Problem($"the sound lasts more than {MaxSeconds} seconds");
                // Passing the chord's own length leaves Floats only the element kinds to check. A
                // missing "hz" becomes 0, a rest.
                var hz = note.Node("hz") is JsonArray chord ? note.Floats("hz", chord.Count) : [note.Float("hz", 0)];
                AddNote(samples, rate, wave, hz, seconds, note.Float("volume", volume));
            }
        return Wav(rate, samples);
    }

    static void AddNote(List<short> samples, int rate, string wave, float[] hz, float seconds, float volume)
    {
        // Truncates to whole samples: 0.25 s at 22050 is 5512.5, so 5512.
        int count = (int)(seconds * rate);
        // 5 ms of samples (110 at 22050), but at most half the note so that the two fades do not
        // overlap.
        int fade = Math.Min(count / 2, rate / 200);
        var sounding = hz.Where(f => f > 0).ToArray();
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / rate, value = 0;
            foreach (var f in sounding)
            {
                // The fractional part of the cycles so far, from 0 up to 1. The triangle maps 0 to
                // 1, 0.25 to 0 and 0.5 to -1.
                double phase = t * f % 1;
                value += wave switch
                {
                    "square" => phase < 0.5 ? 1 : -1,
                    "triangle" => 4 * Math.Abs(phase - 0.5) - 1,
                    _ => Math.Sin(phase * 2 * Math.PI),
                };
            }
            // The average keeps a chord within -1 to 1 however many tones it has; a rest skips it
            // and stays 0.
            if (sounding.Length > 0) value /= sounding.Length;
            // Rises from 0 on the first sample to 1 after fade samples and mirrors that at the
            // end. Notes of under two samples have no fade, and the test avoids dividing by zero.
            double envelope = fade == 0 ? 1 : Math.Min(1, Math.Min(n, count - 1 - n) / (double)fade);
            samples.Add((short)Math.Round(Math.Clamp(value * volume * envelope, -1, 1) * short.MaxValue));
        }
    }

    static byte[] Wav(int rate, List<short> samples)
    {
        var bytes = new byte[44 + samples.Count * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes. One second at 22050 has 44100 data bytes, so
        // 44136 here in an array of 44144.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Count * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format 1 is PCM, followed by one channel, the sample rate, bytes per second, bytes per
        // sample frame and bits per sample.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Count * 2);
        for (int i = 0; i < samples.Count; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
