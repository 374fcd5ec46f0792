using Xunit;

namespace Pinwheel.Tests;

/// <summary>Pictures made at test time by independent encoders, so the decoders are not checked against themselves.</summary>
public static class TestPictures
{
    /// <summary>A JPEG made by libjpeg's cjpeg from a picture written here: left half blue, right half white.</summary>
    public static byte[] Jpeg(int width, int height, int quality = 95)
    {
        var ppm = new MemoryStream();
        ppm.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n"));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                ppm.Write(x < width / 2 ? [(byte)20, (byte)40, (byte)230] : [(byte)255, (byte)255, (byte)255]);
        var start = new System.Diagnostics.ProcessStartInfo("cjpeg", $"-quality {quality}")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var cjpeg = System.Diagnostics.Process.Start(start)!;
        var output = new MemoryStream();
        var reading = cjpeg.StandardOutput.BaseStream.CopyToAsync(output);
        cjpeg.StandardInput.BaseStream.Write(ppm.ToArray());
        cjpeg.StandardInput.Close();
        reading.Wait();
        cjpeg.WaitForExit();
        Assert.Equal(0, cjpeg.ExitCode);
        return output.ToArray();
    }
}
