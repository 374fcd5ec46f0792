using Pinwheel.Lua;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Services;

/// <summary>Each service as the game logic uses it: through the process's one binding set.</summary>
[Collection(ProcessStateCollection.Name)]
public class ServicesLuaTests
{
    sealed class Script : IDisposable
    {
        public readonly ShellRig Rig = new();
        public readonly LogCapture Log = Pinwheel.Log.Capture();
        public readonly LuaState Lua = new(ShellLuaBindings.Shared);

        public object?[] Run(string code) => Lua.DoString(code, "test") ?? throw new Xunit.Sdk.XunitException("Lua failed: " + string.Join("\n", Log.Texts()));

        public void Dispose()
        {
            Lua.Dispose();
            Log.Dispose();
            Rig.Dispose();
        }
    }

    [Fact]
    public void Scripts_play_music_effects_and_background_music_and_stop_them()
    {
        using var s = new Script();
        TestSounds.UseBuiltins(s.Rig.Host.Engine, Path.Combine(s.Rig.Root, "builtin"), new Dictionary<string, double> { ["Music/song"] = 2, ["Sound/click"] = 0.5 });
        var r = s.Run("""
            local audio = AudioManager.Instance
            audio.loadPath = LoadPath.Resources
            local id = audio:PlayMusic('Music/song', 0.5, false)
            audio:PlaySoundEffect('Sound/click')
            audio:PlayBgMusic('Music/song', true)
            audio.bgMusicVolume = 0.25
            return id, audio:GetMusicByGUID(id).Volume, audio:PlayMusic('Music/song'), audio.BgmAudioSource.IsPlaying, audio.bgMusicVolume, audio.volume
            """);
        Assert.Equal(36, ((string)r[0]!).Length);
        Assert.Equal(new object?[] { r[0], 0.5, r[0], true, 0.25, 1.0 }, r);
        s.Rig.Host.Step();
        s.Run("AudioManager.Instance:StopAll(true)");
        s.Rig.Host.Step();
        Assert.Equal(0, AudioManager.Instance.Transform.Children.Count(c => !c.SceneObject.IsDestroyed));
        Assert.False(AudioManager.Instance.BgmAudioSource.IsPlaying);
    }
}
