/*
 * Checks calls from C# into Java classes that are simulated in C#, and messages coming back. Start
 * defines a Greeter class on a JavaBridge added to a headless engine; tests then reach it through
 * JavaClass and JavaObject, which find the bridge without being handed it. Arguments and the
 * requested result type together select a Java method, and object references must be disposed,
 * which LiveReferences counts. Messages in the other direction are queued by SendNativeMessage and
 * delivered to a named scene object when the host steps.
 */
using Pinwheel.Bridge;

namespace Pinwheel.Tests.Bridge;

public class JavaBridgeTests
{
    const string Greeter = "com.example.Greeter";

    /// <summary>A small Java class: a singleton "instance" with calls of every argument and result type.</summary>
    static (HeadlessHost Host, JavaBridge Bridge, List<string> Calls) Start()
    {
        // The caller owns the host and has to dispose it; the bridge belongs to its engine.
        var host = new HeadlessHost();
        var bridge = host.Engine.AddSystem(new JavaBridge());
        var calls = new List<string>();
        var greeter = new JavaClassDefinition(Greeter);
        var instance = greeter.NewInstance();
        // Handlers get their arguments as boxed values in declared order. A null result serves
        // both as Java's null and as the result of a void method.
        greeter
            .StaticField("instance", JavaType.Class(Greeter), instance)
            .StaticField("count", JavaType.Int, 3)
            .Method("isReady", JavaType.Boolean, (_, _) => true)
            .Method("scale", JavaType.Float, (_, _) => 1.5f)
            .Method("greet", JavaType.String, [new("name", JavaType.String)], (_, a) => a[0] is null ? null : $"hello {a[0]}")
            .Method("add", JavaType.Int, [new("a", JavaType.Int), new("b", JavaType.Int)], (_, a) => (int)a[0]! + (int)a[1]!)
            .Method("track", JavaType.Void, [new("value", JavaType.Long), new("on", JavaType.Boolean)], (_, a) => { calls.Add($"track {a[0]} {a[1]}"); return null; })
            .Method("touch", JavaType.Int, (_, _) => { calls.Add("touch"); return 7; })
            .Method("send", JavaType.Void, [new("name", JavaType.String), new("data", JavaType.Class(JavaStandardLibrary.HashMapClass))],
                (_, a) => { calls.Add($"send {a[0]} {JavaStandardLibrary.TextOf(a[1])}"); return null; })
            .Method("fail", JavaType.Void, (_, _) => throw new IOException("disk gone"))
            .StaticMethod("version", JavaType.String, [], (_, _) => "1.0");
        // Has to come before a test creates JavaClass(Greeter), as an undefined class raises
        // ClassNotFound.
        bridge.DefineClass(greeter);
        return (host, bridge, calls);
    }

    [Fact]
    public void Classes_static_fields_and_calls_carry_their_java_types()
    {
        var (host, bridge, calls) = Start();
        using var _ = host;
        var cls = new JavaClass(Greeter);
        Assert.Equal(3, cls.GetStatic<int>("count"));
        Assert.Equal("1.0", cls.CallStatic<string>("version"));
        using var greeter = cls.GetStatic<JavaObject>("instance")!;
        Assert.Equal(Greeter, greeter.ClassName);
        Assert.True(greeter.Call<bool>("isReady"));
        Assert.Equal(1.5f, greeter.Call<float>("scale"));
        Assert.Equal("hello Ann", greeter.Call<string>("greet", "Ann"));
        // The null string arrives as a[0], and the handler's null result comes back as null
        // instead of an empty string.
        Assert.Null(greeter.Call<string>("greet", (string?)null));
        Assert.Equal(5, greeter.Call<int>("add", 2, 3));
        // 9,000,000,000 does not fit in 32 bits, so a long cut down to an int on the way would
        // show in the journal.
        greeter.Call("track", 9_000_000_000L, true);
        greeter.Call("touch"); // a void call takes any result
        Assert.Equal(["track 9000000000 True", "touch"], calls);
        // The one reference left is greeter itself: the strings passed and returned above have
        // left none behind.
        Assert.Equal(1, bridge.LiveReferences);
    }

    [Theory]
    [InlineData("com.example.Missing", "", JavaException.ClassNotFound)]
    [InlineData(Greeter, "nothing", JavaException.NoSuchMethod)]
    [InlineData(Greeter, "add-long", JavaException.NoSuchMethod)]   // an int parameter does not take a long
    [InlineData(Greeter, "isReady-as-int", JavaException.NoSuchMethod)] // nor a boolean result an int
    [InlineData(Greeter, "field", JavaException.NoSuchField)]
    [InlineData(Greeter, "field-type", JavaException.NoSuchField)]
    [InlineData(Greeter, "fail", JavaException.Runtime)]
    public void Missing_classes_members_and_failing_java_code_raise_java_errors(string className, string what, string throwable)
    {
        var (host, _, _) = Start();
        using var _h = host;
        var ex = Assert.Throws<JavaException>(() =>
        {
            // The row with the missing class throws here; the others get past the class and its
            // instance and fail in the switch.
            var cls = new JavaClass(className);
            using var g = cls.GetStatic<JavaObject>("instance")!;
            switch (what)
            {
                case "nothing": g.Call("nothing"); break;
                case "add-long": g.Call<int>("add", 2L, 3); break;
                case "isReady-as-int": g.Call<int>("isReady"); break;
                case "field": cls.GetStatic<int>("missing"); break;
                // The field exists as an int, so asking for a string fails just like a missing
                // name: the type is part of the lookup.
                case "field-type": cls.GetStatic<string>("count"); break;
                case "fail": g.Call("fail"); break;
            }
        });
        Assert.Equal(throwable, ex.JavaClassName);
        Assert.StartsWith(throwable + ": ", ex.Message);
        // The .NET exception thrown by the handler survives as the inner exception of the Java
        // one.
        if (what == "fail") Assert.IsType<IOException>(ex.InnerException);
        if (what == "add-long") Assert.Contains("add(JI)I", ex.Message);
    }

    [Fact]
    public void A_map_is_built_through_put_by_method_id_and_every_reference_is_released()
    {
        var (host, bridge, calls) = Start();
        using var _ = host;
        // Taken before this test makes references, so the last count is compared with a true
        // starting point.
        int before = bridge.LiveReferences;
        using (var greeter = new JavaClass(Greeter).GetStatic<JavaObject>("instance")!)
        using (var map = new JavaObject(JavaStandardLibrary.HashMapClass))
        {
            var put = map.GetRawClass().GetMethodID("put", JavaStandardLibrary.PutSignature);
            // One array serves all three calls; both places are refilled before each call, so no
            // reference released in the previous round is passed on.
            var args = new JavaValue[2];
            foreach (var (k, v) in new[] { ("a", "1"), ("b", "2"), ("a", "3") })
            {
                using var key = JavaObject.NewString(k);
                using var value = JavaObject.NewString(v);
                args[0] = key;
                args[1] = value;
                // put returns the value it replaces: null for the first "a" and for "b", but a
                // reference to "1" for the second "a". Without this Dispose the final count would
                // be one too high.
                map.CallObjectMethod(put, args)?.Dispose();
            }
            // Three puts leave two entries, because the second "a" replaced "1" with "3".
            Assert.Equal(2, map.Call<int>("size"));
            greeter.Call("send", "evt", map);
        }
        Assert.Equal(["send evt {a=3, b=2}"], calls);
        // Checked after the using block, since greeter and map are themselves live references
        // until it ends.
        Assert.Equal(before, bridge.LiveReferences);
        Assert.Throws<JavaException>(() => new JavaClass(JavaStandardLibrary.HashMapClass).GetMethodID("put", "(Ljava/lang/String;)V"));
    }

    /// <summary>
    /// A double is refused as an ArgumentException, both as argument and as result, unlike a
    /// mismatch between supported types, which raises a JavaException. A disposed object throws
    /// ObjectDisposedException instead of reaching Java.
    /// </summary>
    [Fact]
    public void A_released_reference_and_unsupported_argument_types_are_refused()
    {
        var (host, _, _) = Start();
        using var _h = host;
        var greeter = new JavaClass(Greeter).GetStatic<JavaObject>("instance")!;
        Assert.Throws<ArgumentException>(() => greeter.Call("greet", 2.5));
        Assert.Throws<ArgumentException>(() => greeter.Call<double>("scale"));
        greeter.Dispose();
        Assert.Throws<ObjectDisposedException>(() => greeter.Call<bool>("isReady"));
    }

    [Fact]
    public void Without_a_bridge_no_java_class_is_found()
    {
        using var host = new HeadlessHost();
        var ex = Assert.Throws<JavaException>(() => new JavaClass(Greeter));
        Assert.Contains("no Java virtual machine", ex.Message);
    }

    /// <summary>
    /// Its handlers are private and are found by the name in the message. NoPayload shows that a
    /// method without a parameter can be the target too; the payload is then dropped.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public int MainThread = -1;
        void OnNetworkIsReady(string payload)
        {
            MainThread = Environment.CurrentManagedThreadId;
            Got.Add("ready " + payload);
        }
        void Broken(string payload) => throw new FormatException("bad payload " + payload);
        void NoPayload() => Got.Add("no payload");
    }

    [Fact]
    public void Native_messages_from_any_thread_arrive_on_the_main_thread_between_frames()
    {
        var (host, bridge, _) = Start();
        using var _h = host;
        // Messages are addressed by object name, so this name has to match the first argument of
        // SendNativeMessage exactly.
        var receiver = new SceneObject("[PluginManager]").AddComponent<Receiver>();
        var worker = new Thread(() =>
        {
            // The failing handler goes first, so the later deliveries prove that its exception
            // does not stop the queue.
            bridge.SendNativeMessage("[PluginManager]", "Broken", "{");
            bridge.SendNativeMessage("[PluginManager]", "OnNetworkIsReady", "yes");
            bridge.SendNativeMessage("[PluginManager]", "NoPayload", "ignored");
            bridge.SendNativeMessage("[Nobody]", "OnNetworkIsReady", "");
        });
        worker.Start();
        worker.Join();
        // Join has returned, so all four messages were sent; none has arrived, because no frame
        // has run yet.
        Assert.Empty(receiver.Got);
        // Must be open before Step, where the exception and the dropped message are logged.
        using var log = Log.Capture();
        host.Step();
        Assert.Equal(["ready yes", "no payload"], receiver.Got);
        Assert.Equal(Environment.CurrentManagedThreadId, receiver.MainThread);
        Assert.True(log.Contains("bad payload {", LogLevel.Exception));
        Assert.True(log.Contains("native message OnNetworkIsReady for '[Nobody]' dropped", LogLevel.Warning));
    }
}
