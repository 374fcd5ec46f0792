/*
 * Runs Lua scripts against the services through AppLuaBindings.Shared and checks both what the
 * scripts return and what is then visible from C#. Script bundles a rig, a log capture and a Lua
 * state; its Run method executes a chunk and hands back the returned values, which the assertions
 * compare by position. Globals outlast a chunk, so a later Run can use what an earlier one or
 * SetGlobal left there. Errors that a script is expected to meet are caught with pcall and
 * returned as text.
 */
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
        public readonly LuaState Lua = new(AppLuaBindings.Shared);

        /// <summary>
        /// DoString gives null when a chunk fails, so that case becomes a test failure carrying the
        /// captured log, where the Lua error can be read.
        /// </summary>
        public object?[] Run(string code) => Lua.DoString(code, "test") ?? throw new Xunit.Sdk.XunitException("Lua failed: " + string.Join("\n", Log.Texts()));

        public void Dispose()
        {
            // The Lua state goes first, while the rig that its bound objects belong to still
            // exists.
            Lua.Dispose();
            Log.Dispose();
            Rig.Dispose();
        }
    }

    [Fact]
    public void Scripts_play_music_effects_and_background_music_and_stop_them()
    {
        using var s = new Script();
        // Registers the two sounds by the paths the script plays, and has to come before the
        // script runs.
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
        // A GUID written with hyphens has 36 characters: 32 digits and 4 hyphens.
        Assert.Equal(36, ((string)r[0]!).Length);
        // The third value equals the first: playing a song that is already playing returns the
        // existing id. Setting the background volume to 0.25 leaves the general volume at 1.
        Assert.Equal(new object?[] { r[0], 0.5, r[0], true, 0.25, 1.0 }, r);
        s.Rig.Host.Step();
        s.Run("AudioManager.Instance:StopAll(true)");
        s.Rig.Host.Step();
        // Children already marked as destroyed are left out of the count, so what is checked is
        // that no live sound object remains.
        Assert.Equal(0, AudioManager.Instance.Transform.Children.Count(c => !c.SceneObject.IsDestroyed));
        Assert.False(AudioManager.Instance.BgmAudioSource.IsPlaying);
    }

    [Fact]
    public void Scripts_keep_typed_values_in_the_store_and_a_hostile_table_name_is_a_lua_error()
    {
        using var s = new Script();
        // The finally block closes the store before the using declaration disposes the rig, and
        // does so even when an assertion fails.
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
            // Numbers come back from Lua as doubles, hence 7.0 for the stored 7. The type of the
            // default chooses the kind of read: "sound" is true with a default of false, but "1"
            // with an empty text.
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
        // Gives "typed" an int signature, so the script's attempt to add a handler without
        // argument types is refused.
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
        // The first dispatch reaches both handlers and the second just the anonymous one, so
        // passing the same Lua function to RemoveListener does find the handler added for it.
        Assert.Equal(new object?[] { "tap,again,again", true, false }, r[..3]);
        Assert.Contains("Attempting to add listener with inconsistent signature for event type typed. Current listeners have type Action<Int32> and listener being added has type Action", (string)r[3]!);
    }

    [Fact]
    public void Scripts_name_the_argument_types_of_typed_events_and_hear_them_from_lua_and_csharp()
    {
        using var s = new Script();
        var bus = new SceneObject("Bus").AddComponent<MessengerBehaviour>();
        var heardInCSharp = new List<string>();
        bus.AddListener<int>("score", points => heardInCSharp.Add($"score {points}"));
        s.Lua.SetGlobal("bus", bus);
        // The names before the event type state the argument types; a bound class such as
        // SceneObject can stand there too. Both heard and onScore are globals because the second
        // chunk uses them again.
        s.Run("""
            heard = {}
            local function note(...) heard[#heard + 1] = table.concat({ ... }, ' ') end
            function onScore(points) note('score', math.type(points), points) end
            bus:AddListener('int', 'score', onScore)
            bus:AddListener('string', 'double', 'pair', function(name, size) note('pair', name, size) end)
            bus:AddListener(SceneObject, 'int', 'bool', 'three', function(go, n, on) note('three', go.Name, n, tostring(on)) end)
            bus:DispatchEvent('int', 'score', 8)
            bus:DispatchEvent('string', 'double', 'pair', 'ball', 1.5)
            """);
        // The C# dispatches match by their inferred types: 7 is an int, and "kite" with 2.25 is a
        // string and a double. The int reaches Lua as an integer, which math.type reports.
        bus.DispatchEvent("score", 7);
        bus.DispatchEvent("pair", "kite", 2.25);
        bus.DispatchEvent("three", new SceneObject("Star"), 3, true);

        // The failing calls run in pcall one after another, and the final dispatch of 9 comes
        // after the Lua handler's removal.
        var r = s.Run("""
            local function failure(f) local ok, e = pcall(f); return ok and 'no error' or tostring(e) end
            local results = { table.concat(heard, '; '),
              failure(function() bus:AddListener('string', 'score', onScore) end),
              failure(function() bus:RemoveListener('string', 'score', onScore) end),
              failure(function() bus:DispatchEvent('string', 'score', 'x') end),
              failure(function() bus:DispatchEvent('int', 'double', 'score', 1, 2) end),
              failure(function() bus:AddListener('integer', 'score', onScore) end) }
            bus:RemoveListener('int', 'score', onScore)
            bus:DispatchEvent('int', 'score', 9)
            results[#results + 1] = table.concat(heard, '; ')
            return table.unpack(results)
            """);
        Assert.Equal("score integer 8; pair ball 1.5; score integer 7; pair kite 2.25; three Star 3 true", r[0]);
        // The value 9 arrives here but not in the Lua list, since removing the Lua handler leaves
        // the C# one in place. The refused dispatches add nothing.
        Assert.Equal(["score 8", "score 7", "score 9"], heardInCSharp);
        Assert.EndsWith("Attempting to add listener with inconsistent signature for event type score. Current listeners have type Action<Int32> and listener being added has type Action<String>", (string)r[1]!);
        Assert.EndsWith("Attempting to remove listener with inconsistent signature for event type score. Current listeners have type Action<Int32> and listener being removed has type Action<String>", (string)r[2]!);
        // The bare event type is the whole message: scripts never see the exception's .NET name.
        foreach (int i in new[] { 3, 4 }) Assert.Matches(@"^[^\n]*:\d+: MessengerBehaviour:DispatchEvent: score$", (string)r[i]!);
        Assert.Contains("a built-in type by its keyword", (string)r[5]!);
        Assert.Contains("got 'integer'", (string)r[5]!);
        // Entry 6 is the list of heard events taken again after the dispatch of 9; being equal to
        // entry 0, it shows that onScore was no longer called.
        Assert.Equal(r[0], r[6]);
        Assert.True(bus.HasEventListener("score"));
    }

    [Fact]
    public void Scripts_decode_csv_convert_values_pool_objects_set_one_axis_and_touch_files_only_in_the_app_folders()
    {
        using var s = new Script();
        s.Lua.SetGlobal("dataFolder", s.Rig.Layout.DataFolder);
        // The raw string passes \r\n on as written, and Lua turns it into a line break within the
        // CSV text. The three calls with paths outside the folders go through pcall so that the
        // chunk still returns.
        var r = s.Run("""
            local rows = CSV.Decode('name,count\r\n"a, b",2')
            local pool = SceneObject.New('[Pool]'):AddComponent(PoolManager)
            local got = pool:Get(SceneObject.New('Coin'))
            local tr = SceneObject.New('Thing').Transform
            tr:SetLocalPosX(3)
            tr:SetLocalScaleY(2)
            Util.WriteBytes('saves/one.txt', 'hello')
            local ok, e = pcall(Util.WriteBytes, '../outside.txt', 'x')
            local readOk, readError = pcall(Util.GetFileText, '/etc/hostname')
            local pictureOk, pictureError = pcall(Util.LoadTexture2D, '../../x.png', true)
            return #rows, rows[2][1], rows[2][2], Util.Int(2.5), Util.Float(0.375), Util.Uid('abc_12_7'),
                   MathUtil.Intersect(Rect.New(0, 0, 10, 10), Rect.New(10, 0, 10, 10)), got.Name, pool:CountOf('Coin'),
                   tr.LocalPosition.X, tr.LocalScale.Y, Util.GetFileText('saves/one.txt'), ok, tostring(e),
                   readOk, tostring(readError), pictureOk, tostring(pictureError)
            """);
        // Util.Float rounds 0.375 to two decimals as a float, so the expected value is 0.38f
        // widened, which differs from the double 0.38. Uid takes the part after the last
        // underscore, and rectangles that merely touch at x = 10 do not intersect.
        Assert.Equal(new object?[] { 2.0, "a, b", "2", 2.0, (double)0.38f, "7", false, "Coin", 4.0, 3.0, 2.0, "hello", false }, r[..13]);
        Assert.Contains("lies outside the data folder", (string)r[13]!);
        Assert.Equal((false, false), ((bool)r[14]!, (bool)r[16]!));
        // GetFileText accepts three folders and names them in its refusal, whereas this
        // LoadTexture2D call is held to the data folder alone.
        Assert.Contains("\"/etc/hostname\" lies outside the app's folders (data, packaged assets, cache); scripts read only there", (string)r[15]!);
        Assert.Contains("lies outside the data folder; scripts read only there", (string)r[17]!);
        // A refused write must also leave no file behind, which the error text alone would not
        // show.
        Assert.False(File.Exists(Path.Combine(s.Rig.Root, "outside.txt")));
    }
}
