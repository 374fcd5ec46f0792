using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pinwheel.Lua;
using Pinwheel.Rendering;

namespace Pinwheel.Bench.Lua;

/// <summary>
/// ns per call across the Lua boundary: Lua into bound C# (static calls, a property, a method returning a
/// vector, a material's colour) and C# into a Lua function, each with the watchdog on (the default limits) and
/// off, in rounds that alternate with LÖVE's peer run, so both sides see the same machine state. Lua-loop figures
/// on both sides have their empty loop subtracted. Prints medians, ranges, the watchdog's cost and the ratio to
/// LÖVE's nearest engine call, and the C# bytes allocated per call. Aims: at most 150 ns into C# (120 for a call
/// returning a vector or taking a colour), 300 ns into Lua.
/// </summary>
public sealed class LuaCallsBenchmark : IBenchmark
{
    public string Name => "lua_calls";
    public string Description => "ns per call Lua→C# and C#→Lua, watchdog on and off, in rounds alternating with LÖVE's love_calls peer";

    public sealed class BenchTarget
    {
        Vector3 _position = new(1, 2, 3);
        public float Value { get; set; }
        public static void Nothing() { }
        public static double Add3(double a, double b, double c) => a + b + c;
        public Vector3 GetPosition() => _position;
    }

    const double AimIntoCSharp = 150, AimIntoLua = 300;
    /// <summary>A call that hands a vector or a colour across: no table, no boxing, no C# allocation.</summary>
    const double AimValueCall = 120;

    /// <summary>One figure: a Lua loop body (loop-subtracted) or a C# call, with LÖVE's nearest call to compare.</summary>
    sealed record Case(string Name, double Aim, string? LuaBody = null, Func<LuaState, Func<bool>>? FromCSharp = null, string? Love = null);

    static readonly Case[] Cases =
    [
        new("static call, 0 args", AimIntoCSharp, "local f, s = BenchTarget.Nothing, 0 for i = 1, N do f() s = s + i end", Love: "love.math.random"),
        new("static call, 3 numbers", AimIntoCSharp, "local f, s = BenchTarget.Add3, 0 for i = 1, N do s = s + f(i, 2, 3) end", Love: "love.math.random(1,6)"),
        new("property read", AimIntoCSharp, "local t, s = target, 0 for i = 1, N do s = s + t.Value end"),
        new("property write", AimIntoCSharp, "local t, s = target, 0 for i = 1, N do t.Value = i s = s + i end"),
        new("method returning Vector3", AimValueCall, "local t, s = target, 0 for i = 1, N do s = s + t:GetPosition().y end", Love: "Transform:translate"),
        new("vector field read (v.y)", AimIntoCSharp, "local v, s = Vector3.New(1, 2, 3), 0 for i = 1, N do s = s + v.y end"),
        new("vector computed value (v.magnitude)", AimIntoCSharp, "local v, s = Vector3.New(1, 2, 3), 0 for i = 1, N do s = s + v.magnitude end"),
        new("vector operator (a + b)", AimValueCall, "local a, b, s = Vector3.New(1, 2, 3), Vector3.one, 0 for i = 1, N do s = s + (a + b).y end"),
        new("material:SetColor(id, colour)", AimValueCall,
            "local m, id, c, s = material, ShaderPropertyIds.Get('_Color'), Color.New(1, 0.5, 0, 1), 0 for i = 1, N do m:SetColor(id, c) s = s + i end",
            Love: "love.graphics.setColor"),
        new("material:SetColor(name, colour)", AimIntoCSharp,
            "local m, c, s = material, Color.New(1, 0.5, 0, 1), 0 for i = 1, N do m:SetColor('_Color', c) s = s + i end", Love: "love.graphics.setColor"),
        new("(Lua alone: new vector table)", double.MaxValue,
            "local mt, s = { __index = {} }, 0 for i = 1, N do s = s + setmetatable({ x = 1, y = i, z = 3 }, mt).y end"),
        new("(Lua alone: Lua function call)", double.MaxValue, "local function f(x) return x + 1 end local s = 0 for i = 1, N do s = f(s) end", Love: "lua_fn_10M"),
        new("C#→Lua global fn, 2 args (typed)", AimIntoLua, FromCSharp: lua => { var f = Add2(lua); return () => f.Call(1.0, 2.0); }),
        new("C#→Lua global fn, 2 args (object[])", AimIntoLua, FromCSharp: lua => { var f = Add2(lua); return () => f.Call((object)1.0, (object)2.0); }),
        new("C#→Lua global fn, 2 args, result", AimIntoLua, FromCSharp: lua => { var f = Add2(lua); return () => f.Invoke<double>(1.0, 2.0) > 0; }),
    ];

    static LuaFunction Add2(LuaState lua)
    {
        lua.DoString("function add2(a, b) return a + b end");
        return lua.GetFunction("add2")!;
    }

    /// <summary>A state with the benchmark's globals; each case's loop compiled once.</summary>
    sealed class Side : IDisposable
    {
        public readonly LuaState Lua;
        readonly LuaFunction _emptyLoop;
        readonly Dictionary<Case, Func<bool>> _runs = [];
        readonly List<IDisposable> _held = [];
        readonly double _n;

        public Side(LuaBindings bindings, LuaLimits limits, int calls, bool incremental)
        {
            Lua = new LuaState(bindings, limits);
            Lua.SetGlobal("target", new BenchTarget());
            Lua.SetGlobal("material", new Material(BuiltinShaders.Sprite));
            Lua.SetGlobal("N", calls);
            _n = calls;
            if (incremental) Lua.DoString("collectgarbage('incremental')");
            _emptyLoop = Loop("local s = 0 for i = 1, N do s = s + i end");
            foreach (var c in Cases)
            {
                if (c.LuaBody != null)
                {
                    var loop = Loop(c.LuaBody);
                    _runs[c] = () => loop.Call() ? true : throw new InvalidOperationException("benchmark loop failed: " + c.LuaBody);
                }
                else
                {
                    var call = c.FromCSharp!(Lua);
                    _runs[c] = () =>
                    {
                        for (int i = 0; i < _n; i++) call();
                        return true;
                    };
                }
                _runs[c]();
            }
        }

        LuaFunction Loop(string body)
        {
            var f = Lua.DoString($"return function() {body} end", "bench")?[0] as LuaFunction
                ?? throw new InvalidOperationException("benchmark chunk failed: " + body);
            _held.Add(f);
            return f;
        }

        /// <summary>ns per call, and bytes the .NET heap grew by per call on all threads.</summary>
        static (double Ns, double Bytes) Time(Func<bool> run, double n)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            var clock = Stopwatch.StartNew();
            run();
            double ns = clock.Elapsed.TotalNanoseconds / n;
            return (ns, (GC.GetTotalAllocatedBytes(precise: true) - before) / n);
        }

        /// <summary>One round: ns and C# bytes per call of each case, Lua loops with this round's empty loop subtracted.</summary>
        public Dictionary<Case, (double Ns, double Bytes)> Round()
        {
            double empty = Time(() => _emptyLoop.Call(), _n).Ns;
            return Cases.ToDictionary(c => c, c =>
            {
                var (ns, bytes) = Time(_runs[c], _n);
                return (ns - (c.LuaBody != null ? empty : 0), bytes);
            });
        }

        public void Dispose()
        {
            foreach (var h in _held) h.Dispose();
            Lua.Dispose();
        }
    }

    public int Run(string[] args)
    {
        int calls = args.FirstOrDefault(a => char.IsAsciiDigit(a[0])) is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : 2_000_000;
        int rounds = args.FirstOrDefault(a => a.StartsWith("rounds=", StringComparison.Ordinal)) is { } r ? int.Parse(r[7..], CultureInfo.InvariantCulture) : 5;
        bool incremental = args.Contains("inc"); // the collector states start with is the generational one
        var bindings = new LuaBindings().Add<BenchTarget>().AddGameEngine();
        string? peer = FindPeer();
        if (peer == null)
            Console.WriteLine("!!! LÖVE PEER MISSING: shared/peers/love_calls was not found above the repository; the figures below have no peer to compare with !!!");

        var on = new Dictionary<Case, List<double>>();
        var off = new Dictionary<Case, List<double>>();
        var allocated = new Dictionary<Case, double>();
        var love = new Dictionary<string, List<double>>();
        using (var watched = new Side(bindings, LuaLimits.Default, calls, incremental))
        using (var unwatched = new Side(bindings, LuaLimits.Default with { CallTimeLimit = TimeSpan.Zero }, calls, incremental))
        {
            for (int round = 0; round < rounds; round++)
            {
                // the order inside a round alternates too, so neither side always runs on a warmer machine
                var sides = round % 2 == 0 ? new[] { (watched, on), (unwatched, off) } : [(unwatched, off), (watched, on)];
                foreach (var (side, into) in sides)
                    foreach (var (c, (ns, bytes)) in side.Round())
                    {
                        (into.TryGetValue(c, out var list) ? list : into[c] = []).Add(ns);
                        allocated[c] = Math.Max(allocated.GetValueOrDefault(c), bytes);
                    }
                if (peer == null) continue;
                foreach (var (name, ns) in LoveRound(peer, calls / 2))
                    (love.TryGetValue(name, out var list) ? list : love[name] = []).Add(ns);
            }
        }

        Console.WriteLine($"{rounds} rounds of {calls:N0} calls; medians [min–max] in ns per call; Lua loops minus the empty loop on both sides; C# bytes allocated per call on all threads, the most of any round");
        Console.WriteLine($"{"case",-38} {"watchdog on",22} {"off",8} {"cost",7} {"aim",5} {"C# B/call",9}  LÖVE (LuaJIT), its nearest call");
        foreach (var c in Cases)
        {
            double med = Median(on[c]), medOff = Median(off[c]);
            string aim = c.Aim == double.MaxValue ? "" : $"{c.Aim:0}{(med > c.Aim ? " OVER" : "")}";
            string peerText = "";
            if (c.Love != null && love.TryGetValue(c.Love, out var l))
                peerText = $"{Median(l),6:0.0} [{l.Min():0.0}–{l.Max():0.0}] {c.Love}, ours ×{med / Math.Max(Median(l), 0.1):0.0}";
            Console.WriteLine($"{c.Name,-38} {med,7:0.0} [{on[c].Min(),5:0.0}–{on[c].Max(),5:0.0}] {medOff,8:0.0} {(med - medOff) / medOff,7:+0.0%;-0.0%} {aim,5} {allocated[c],9:0.00}  {peerText}");
        }
        var luaCases = Cases.Where(c => c.LuaBody != null && c.Aim != double.MaxValue).ToArray();
        double total = luaCases.Sum(c => Median(on[c])), totalOff = luaCases.Sum(c => Median(off[c]));
        Console.WriteLine($"watchdog cost over the Lua→C# cases: {(total - totalOff) / totalOff:+0.0%;-0.0%} (aim under 5%)");
        StartUp();
        return 0;
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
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

    /// <summary>One run of the peer: ns per call by its case name, its empty loop subtracted like ours.</summary>
    static Dictionary<string, double> LoveRound(string peer, int calls)
    {
        var start = new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "love", peer, calls.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var figures = new Dictionary<string, double>();
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(120_000)) process.Kill(true);
            foreach (var p in output.Split('\n').Where(l => l.StartsWith("LCALL ", StringComparison.Ordinal)).Select(l => l.Split(' ')).Where(p => p.Length >= 5))
                figures[p[1]] = double.Parse(p[4], CultureInfo.InvariantCulture);
            if (figures.Count == 0) Console.WriteLine("!!! LÖVE PEER PRINTED NO LCALL LINES: " + error.Result.Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.WriteLine($"!!! LÖVE PEER COULD NOT RUN: {e.Message}");
        }
        if (!figures.TryGetValue("empty_loop_10M", out double empty)) return figures;
        return figures.Where(f => f.Key != "empty_loop_10M").ToDictionary(f => f.Key, f => f.Value - empty);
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
