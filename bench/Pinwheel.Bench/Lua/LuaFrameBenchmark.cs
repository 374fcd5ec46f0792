using System.Globalization;
using Pinwheel.Lua;

namespace Pinwheel.Bench.Lua;

/// <summary>
/// A Lua-heavy frame: N scripted behaviours, each an instance table whose Update(dt) the engine calls every
/// frame, and which reads its transform's position (a vector crossing into Lua) and writes a new one (a vector
/// crossing back) every frame, so Lua's collector runs during the measured frames. Prints the frame's median,
/// p90 and longest time (the collector's pauses show in the last two), bytes allocated in C# per frame and the
/// Lua heap. Ours alone: no peer runs this scene; the per-call figures beside LÖVE are in lua_calls.
/// Arguments: [behaviours=2000] [frames=600].
/// </summary>
public sealed class LuaFrameBenchmark : IBenchmark
{
    public string Name => "lua_frame";
    public string Description => "a frame with 2,000 scripted behaviours each reading and writing its position through the engine (Lua GC pauses included); ours alone";

    const string Script = """
        Mover = {}
        Mover.__index = Mover
        function Mover.New(transform, i) return setmetatable({ transform = transform, phase = i * 0.01 }, Mover) end
        function Mover:Update(dt)
          self.phase = self.phase + dt
          local at = self.transform.LocalPosition
          self.transform.LocalPosition = Vector3.New(math.sin(self.phase), math.cos(self.phase), 0) + at * 0
        end
        """;

    /// <summary>Forwards the engine's update to its Lua instance.</summary>
    sealed class Scripted : Behaviour
    {
        public LuaTable? Instance;
        public LuaFunction? Update;
        public int Failures;

        protected override void OnUpdate()
        {
            if (!Update!.Call(Instance, (double)Time.Delta)) Failures++;
        }
    }

    public int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        using var host = new HeadlessHost(1.0 / 60);
        using var lua = new LuaState(new LuaBindings().AddGameEngine());
        lua.DoString(Script, "lua_frame");
        using var create = lua.GetFunction("Mover.New") ?? throw new InvalidOperationException("Mover.New is missing");
        using var update = lua.GetFunction("Mover.Update") ?? throw new InvalidOperationException("Mover.Update is missing");
        var scripted = new List<Scripted>();
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("scripted " + i);
            var s = obj.AddComponent<Scripted>();
            s.Instance = create.Invoke<LuaTable>(obj.Transform, (double)i) ?? throw new InvalidOperationException("Mover.New returned nothing");
            s.Update = update;
            scripted.Add(s);
        }
        host.RunFrames(300); // warm up: JIT, and Lua's heap grows to its working size
        var times = FrameSamples.Measure(host, frames);
        int failures = scripted.Sum(s => s.Failures);
        double luaKb = lua.DoString("return collectgarbage('count')")?[0] is double kb ? kb : double.NaN;
        Console.WriteLine($"{count} scripted behaviours, each Update(dt) reading and writing a Vector3 through its transform, {frames} frames");
        Console.WriteLine($"frame us: median {times.Median:0.0}  p90 {times.P90:0.0}  max {times.Max:0.0} (Lua's collector pauses show in p90 and max); "
            + $"per behaviour {times.Median / count * 1000:0} ns; C# allocated per frame {times.BytesPerFrame:0.0} B; Lua heap {luaKb / 1024:0.0} MB");
        foreach (var s in scripted) s.Instance?.Dispose();
        if (failures > 0) Console.WriteLine($"!!! {failures} Update calls failed");
        return failures > 0 ? 1 : 0;
    }
}
