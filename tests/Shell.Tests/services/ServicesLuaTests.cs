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

    [Fact]
    public void Scripts_keep_typed_values_in_the_store_and_a_hostile_table_name_is_a_lua_error()
    {
        using var s = new Script();
        try
        {
            var r = s.Run("""
                local db = SQLite.Instance
                db:SetValue('progress', 'level', 7)
                db:SetValue('progress', 'speed', 1.5)
                db:SetValue('progress', 'sound', true)
                db:SetValue('progress', 'name', "O'Brien")
                local ok, e = pcall(function() db:SetValue('x; DROP TABLE progress', 'k', 'v') end)
                return db:GetValue('progress', 'level', 0), db:GetValue('progress', 'speed', 0.0), db:GetValue('progress', 'sound', false),
                       db:GetValue('progress', 'name', ''), db:GetValue('progress', 'sound', ''), db:ContainKey('progress', 'none'), ok, tostring(e)
                """);
            Assert.Equal(new object?[] { 7.0, 1.5, true, "O'Brien", "1", false, false }, r[..7]);
            Assert.Contains("the table name \"x; DROP TABLE progress\" is not a plain identifier", (string)r[7]!);
        }
        finally
        {
            SQLite.Instance.CloseDB();
        }
    }

    [Fact]
    public void Scripts_listen_dispatch_and_stop_listening_on_a_bus_and_meet_its_signature_rule()
    {
        using var s = new Script();
        var bus = new SceneObject("Bus").AddComponent<MessengerBehaviour>();
        bus.AddListener<int>("typed", _ => { });
        s.Lua.SetGlobal("bus", bus);
        var r = s.Run("""
            local heard = {}
            local function onTap() heard[#heard + 1] = 'tap' end
            bus:AddListener('tap', onTap)
            bus:AddListener('tap', function() heard[#heard + 1] = 'again' end)
            bus:DispatchEvent('tap')
            bus:RemoveListener('tap', onTap)
            bus:DispatchEvent('tap')
            local ok, e = pcall(function() bus:AddListener('typed', onTap) end)
            return table.concat(heard, ','), bus:HasEventListener('tap'), ok, tostring(e)
            """);
        Assert.Equal(new object?[] { "tap,again,again", true, false }, r[..3]);
        Assert.Contains("Attempting to add listener with inconsistent signature for event type typed. Current listeners have type Action<Int32> and listener being added has type Action", (string)r[3]!);
    }
}
