using System.Runtime.InteropServices;
using Pinwheel.Audio;
using Pinwheel.Backends.Raylib.Audio;
using Pinwheel.Shell;
using Pinwheel.Tests.Shell.Services;

namespace Pinwheel.Tests.App;

/// <summary>
/// The audio manager over the real sound device: ALSA's null output on machines without a sound card (the test
/// scripts point ALSA_CONFIG_PATH at scripts/alsa-null.conf). One device per process, so one test at a time.
/// </summary>
[Collection(nameof(StartupTests))]
public class AudioManagerOnDeviceTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [SkippableFact]
    public void Below_the_volume_floor_no_effect_reaches_the_device_and_above_it_one_plays_until_stopped()
    {
        string? conf = FindUp("scripts/alsa-null.conf");
        // .NET keeps its own copy of the environment; ALSA reads the process's.
        if (conf is not null && OperatingSystem.IsLinux()) setenv("ALSA_CONFIG_PATH", conf, 0);
        var opened = RaylibAudioDevice.Open();
        Skip.If(opened is not RaylibAudioDevice, $"no sound output on this machine ({(opened as NullAudioDevice)?.Reason})");
        var device = (RaylibAudioDevice)opened;
        string root = Directory.CreateTempSubdirectory("pinwheel-audio-").FullName;
        try
        {
            using var host = new HeadlessHost();
            host.Engine.AddSystem(new AudioSystem(device));
            // Longer than the streaming threshold, so the voice stays running on the clockless null output.
            TestSounds.UseBuiltins(host.Engine, root, new Dictionary<string, double> { ["Sound/rain"] = 12 });
            var audio = AudioManager.Instance;

            audio.volume = 0.005f;
            audio.PlaySoundEffect("Sound/rain");
            host.Step();
            Assert.Equal((0, 0), (audio.Transform.ChildCount, device.LoadedClipCount));

            audio.volume = 1;
            audio.PlaySoundEffect("Sound/rain", 0.8f);
            host.Step();
            Assert.Equal(["Sound/rain"], device.RunningClipNames);
            audio.StopSoundEffect("Sound/rain");
            host.Step();
            Assert.Empty(device.RunningClipNames);
        }
        finally
        {
            device.Dispose();
            Directory.Delete(root, true);
        }
    }

    static string? FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
