/*
 * Supplies the C# types that Lua scripts work on in the tests, and two binding sets over them. Toy
 * gathers the member shapes a binding meets, such as fields, properties, overloads, delegates, an
 * event and members that throw; Gremlin, Robot, Workshop, Sighting and Kit add further cases.
 * TestBindings registers the types in Set and Kit, and neither includes SecretThing, although Toy
 * can return one. Static members keep their values from one test to the next.
 */
using System.Numerics;

namespace Pinwheel.Lua.Tests;

/// <summary>
/// The values have a gap: 2 to 4 are undefined though they lie between defined ones, so a range
/// check would not be enough.
/// </summary>
public enum Mood { Calm = 0, Happy = 1, Grumpy = 5 }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

/// <summary>
/// A value type: reading Toy.Box gives a copy, and changing that copy leaves the toy as it was.
/// </summary>
public struct Box
{
    public float Width;
    public float Height;
    public Box(float w, float h) { Width = w; Height = h; }
    public readonly float Area() => Width * Height;
    public static Box operator +(Box a, Box b) => new(a.Width + b.Width, a.Height + b.Height);
}

public class Toy
{
    /// <summary>
    /// Counts each toy once, because the constructor with a name chains to the one without, and so
    /// does a Robot through its base.
    /// </summary>
    public static int Created;
    public static string Shelf = "top";
    public const int MaxToys = 12;

    public Toy() => Created++;
    public Toy(string name) : this() => Name = name;

    public string Name { get; set; } = "toy";
    public int Count;
    public readonly int Serial = 7;
    public Mood Mood { get; set; }
    public Sides Sides { get; set; }
    public Vector3 Position { get; set; }
    public Box Box { get; set; }
    public Toy? Friend { get; set; }
    public int[] Numbers { get; set; } = [10, 20, 30];
    public List<Toy> Children { get; } = [];
    public string Secret => "hidden";
    public Action<string>? OnSqueak;
    public Func<int, int>? Transform;
    public int ThrowingProperty => throw new InvalidOperationException("the property broke");

    public event Action<Toy, int>? Bounced;

    public int Add(int a, int b) => a + b;
    /// <summary>
    /// The prefix of the result tells which overload ran: an int 3 gives "int 3", a double 2.5
    /// gives "double 2.5".
    /// </summary>
    public string Describe(int n) => "int " + n;
    public string Describe(double n) => "double " + n;
    public string Describe(string s) => "string " + s;
    public string Describe(Toy t) => "toy " + t.Name;
    public string Describe(int a, int b) => $"two {a} {b}";
    /// <summary>
    /// Greet("a", 2) gives "hi a;hi a;", and zero times gives an empty string.
    /// </summary>
    public string Greet(string who = "you", int times = 1) => string.Concat(Enumerable.Repeat("hi " + who + ";", times));
    public Vector3 Move(Vector3 by) { Position += by; return Position; }
    public void Squeak(string text) => OnSqueak?.Invoke(text);
    /// <summary>
    /// Replaces the current handler, a Lua one included, with a C# lambda that adds each text's
    /// length to Count.
    /// </summary>
    public void SetNativeSqueak() => OnSqueak = text => Count += text.Length;
    /// <summary>
    /// Returns -1 when no Transform is set.
    /// </summary>
    public int ApplyTransform(int x) => Transform?.Invoke(x) ?? -1;
    public int Bounce(int height)
    {
        Bounced?.Invoke(this, height);
        // Counted after the event is raised, so a handler that removes itself while running is no
        // longer included. Without handlers the result is 0.
        return Bounced?.GetInvocationList().Length ?? 0;
    }
    public string Echo(string s) => s;
    public void Fail() => throw new ArgumentException("the toy is broken");
    public SecretThing Leak() => new();
    public object Anything(object? o) => o ?? "nothing";
    /// <summary>
    /// Declared as object, so the unregistered type is known only when the value arrives; Leak
    /// declares it openly.
    /// </summary>
    public object Mystery() => new SecretThing();
    public override string ToString() => $"Toy({Name})";

    /// <summary>
    /// One value per thread, so a test has to set it on the thread that calls RunHook.
    /// </summary>
    [ThreadStatic] internal static Action? Hook;
    public static void RunHook() => Hook?.Invoke();
    /// <summary>
    /// The cast drops the fraction of the total, not of each argument: 1.5, 1.5 and 0.9 give 3.
    /// </summary>
    public static int Sum(double a, double b, double c) => (int)(a + b + c);
    public static void Nothing() { }
}

/// <summary>Misbehaves in the places a binding easily forgets.</summary>
public class Gremlin
{
    public override string ToString() => throw new FormatException("cannot print a gremlin");
    public static Gremlin operator +(Gremlin a, Gremlin b) => throw new OverflowException("gremlins do not add up");
}

public class Robot : Toy
{
    public int Battery { get; set; } = 100;
}

/// <summary>Never registered: Lua must never see one.</summary>
public class SecretThing
{
    public string Password = "x";
}

public static class Workshop
{
    public static int Built { get; set; }
    public static Toy Build(string name) { Built++; return new Toy(name); }
}

/// <summary>A positional record with a computed property and a method.</summary>
public readonly record struct Sighting(Toy Toy, Vector2 Point, float Distance)
{
    public string Label => $"{Toy.Name}@{Distance}";
    public Sighting Farther(float by) => this with { Distance = Distance + by };
}

public class Kit
{
    public sealed class Part(string name)
    {
        public string Name { get; } = name;
        public override string ToString() => "part " + Name;
    }

    /// <summary>
    /// Written by Save and Store alike, so it shows which path reached the method after the guard
    /// had seen it.
    /// </summary>
    public static string LastFile = "";
    public static void Save(string file) => LastFile = file;
    public void Store(string file) => LastFile = file;
    public static string Describe(Sighting s) => $"{s.Toy.Name} at {s.Distance}";
    public string Label { get; set; } = "kit";
    public int Parts = 4;
    public Part Make(string name) => new(name);
}

static class TestBindings
{
    public static readonly LuaBindings Set = new LuaBindings()
        .Add<Toy>(nameof(Toy.Secret)).Add<Robot>().Add<Gremlin>().Add<Box>().Add<Mood>().Add(typeof(Workshop));

    /// <summary>Files only below "safe/": a relative path, no way up.</summary>
    static string Safe(string file) => file.StartsWith("safe/", StringComparison.Ordinal) && !file.Contains("..", StringComparison.Ordinal)
        ? file : file.Contains('/') ? throw new ArgumentException($"'{file}' lies outside safe/") : "safe/" + file;

    /// <summary>
    /// Safe gets the file argument of Kit's methods: "a" becomes "safe/a", "safe/a" stays as it is,
    /// and "other/a" or "safe/../a" throws. The names in nameof are qualified with Tests because
    /// Kit alone means this field here.
    /// </summary>
    public static readonly LuaBindings Kit = new LuaBindings()
        .Add<Toy>().Add<Kit>(nameof(Tests.Kit.Label) + "=", nameof(Tests.Kit.Parts) + "=").Add<Kit.Part>().Add<Sighting>()
        .Guard<string>(typeof(Kit), "file", Safe);
}
