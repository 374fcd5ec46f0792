using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pinwheel.Lua;
using Pinwheel.Rendering;

namespace Pinwheel.Bench.Lua;

/// <summary>
/// ns per call across the Lua boundary: Lua into bound C# (static calls, a property, a method returning a
/// vector) and C# into a Lua function, beside LÖVE's engine calls from the peer run in the same process run.
/// Aims: at most 150 ns into C#, 300 ns into Lua.
/// </summary>
public sealed class LuaCallsBenchmark : IBenchmark
{
    public string Name => "lua_calls";
    public string Description => "ns per call Lua→C# and C#→Lua, beside LÖVE's engine calls (love_calls peer)";

    public sealed class BenchTarget
    {
        Vector3 _position = new(1, 2, 3);
        public float Value { get; set; }
        public static void Nothing() { }
        public static double Add3(double a, double b, double c) => a + b + c;
        public Vector3 GetPosition() => _position;
    }

    const double AimIntoCSharp = 150, AimIntoLua = 300;

    public int Run(string[] args)
    {
        int calls = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2_000_000;
        var figures = new List<(string Case, double Ns, double Aim)>();
        using (var lua = new LuaState(new LuaBindings().Add<BenchTarget>().AddGameEngine()))
        {
            lua.SetGlobal("target", new BenchTarget());
            lua.SetGlobal("material", new Material(BuiltinShaders.Sprite));
            lua.SetGlobal("N", calls);
            if (args.Contains("gen")) lua.DoString("collectgarbage('generational')");
            double loop = LuaLoop(lua, "local s = 0 for i = 1, N do s = s + i end");
            void IntoCSharp(string name, string body) => figures.Add((name, LuaLoop(lua, body) - loop, AimIntoCSharp));
            IntoCSharp("static call, 0 args", "local f, s = BenchTarget.Nothing, 0 for i = 1, N do f() s = s + i end");
            IntoCSharp("static call, 3 numbers", "local f, s = BenchTarget.Add3, 0 for i = 1, N do s = s + f(i, 2, 3) end");
            IntoCSharp("property read", "local t, s = target, 0 for i = 1, N do s = s + t.Value end");
            IntoCSharp("property write", "local t, s = target, 0 for i = 1, N do t.Value = i s = s + i end");
            IntoCSharp("method returning Vector3", "local t, s = target, 0 for i = 1, N do s = s + t:GetPosition().Y end");
            IntoCSharp("material:SetColor(id, colour)",
                "local m, id, c, s = material, ShaderPropertyIds.Get('_Color'), Color.New(1, 0.5, 0, 1), 0 for i = 1, N do m:SetColor(id, c) s = s + i end");
            IntoCSharp("material:SetColor(name, colour)",
                "local m, c, s = material, Color.New(1, 0.5, 0, 1), 0 for i = 1, N do m:SetColor('_Color', c) s = s + i end");
            figures.Add(("(Lua alone: new vector table, for scale)", LuaLoop(lua,
                "local mt, s = { __index = {} }, 0 for i = 1, N do s = s + setmetatable({ X = 1, Y = i, Z = 3 }, mt).Y end") - loop, double.MaxValue));

            lua.DoString("function add2(a, b) return a + b end");
            using var add2 = lua.GetFunction("add2")!;
            figures.Add(("C#→Lua global fn, 2 args (typed)", Measure(calls, () => add2.Call(1.0, 2.0)), AimIntoLua));
            figures.Add(("C#→Lua global fn, 2 args (object[])", Measure(calls, () => add2.Call((object)1.0, (object)2.0)), AimIntoLua));
            figures.Add(("C#→Lua global fn, 2 args, result", Measure(calls, () => add2.Invoke<double>(1.0, 2.0) > 0), AimIntoLua));
        }

        Console.WriteLine($"{"case",-40} {"ns/call",9} {"aim",6}");
        foreach (var (name, ns, aim) in figures)
        {
            bool ok = ns <= aim;
            Console.WriteLine(aim == double.MaxValue ? $"{name,-40} {ns,9:0.0}" : $"{name,-40} {ns,9:0.0} {aim,6:0} {(ok ? "" : "OVER AIM")}");
        }
        StartUp();
        foreach (var line in LovePeer(calls / 2)) Console.WriteLine(line);
        return 0;
    }

    /// <summary>What a state with a game's engine bindings costs to start: the first compiles the wrappers.</summary>
    static void StartUp()
    {
        var bindings = new LuaBindings().AddGameEngine();
        var clock = Stopwatch.StartNew();
        new LuaState(bindings).Dispose();
        double first = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        const int later = 20;
        for (int i = 0; i < later; i++) new LuaState(bindings).Dispose();
        Console.WriteLine($"state start-up with the engine bindings: first {first:0.0} ms (binds the types), then {clock.Elapsed.TotalMilliseconds / later:0.00} ms each");
    }

    /// <summary>ns per iteration of a Lua loop of N iterations, best of five runs.</summary>
    static double LuaLoop(LuaState lua, string body)
    {
        using var run = lua.DoString($"return function() {body} end", "bench")?[0] as LuaFunction
            ?? throw new InvalidOperationException("benchmark chunk failed: " + body);
        double n = (double)lua.GetGlobal("N")!;
        run.Call();
        double best = double.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            var clock = Stopwatch.StartNew();
            if (!run.Call()) throw new InvalidOperationException("benchmark loop failed: " + body);
            best = Math.Min(best, clock.Elapsed.TotalNanoseconds / n);
        }
        return best;
    }

    static double Measure(int calls, Func<bool> call)
    {
        for (int i = 0; i < 10_000; i++) call();
        double best = double.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < calls; i++) call();
            best = Math.Min(best, clock.Elapsed.TotalNanoseconds / calls);
        }
        return best;
    }

    static IEnumerable<string> LovePeer(int calls)
    {
        string? peer = FindPeer();
        if (peer == null) return ["LÖVE peer: shared/peers/love_calls not found beside the repository"];
        var start = new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "love", peer, calls.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        try
        {
            using var process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(120_000)) process.Kill(true);
            var lines = output.Split('\n').Where(l => l.StartsWith("LCALL ", StringComparison.Ordinal))
                .Select(l => l.Split(' ')).Where(p => p.Length >= 5)
                .Select(p => $"LÖVE (LuaJIT) {p[1],-28} {p[4],9} ns/call")
                .ToList();
            return lines.Count > 0 ? ["", .. lines] : ["LÖVE peer printed no LCALL lines"];
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return [$"LÖVE peer could not run: {e.Message}"];
        }
    }

    static string? FindPeer()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "shared", "peers", "love_calls");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
