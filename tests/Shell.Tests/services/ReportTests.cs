/*
 * Checks how logged exceptions turn into SDK calls on an Android rig. Started attaches a Report,
 * steps the host once and returns the number of SDK calls made so far, so that CallsSince(from)
 * shows just what a test caused. Outside test mode an exception gives an event with a shortened
 * trace and a record with the whole one; in test mode it gives a toast instead. The class belongs
 * to a shared xUnit collection, whose classes do not run in parallel with one another.
 */
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Services;

[Collection(ProcessStateCollection.Name)]
public class ReportTests
{
    /// <summary>An Android device of the desktop stand-in with the reporter started on the hub's object.</summary>
    static (ShellRig Rig, int From) Started(bool testMode)
    {
        // The step after the component is added comes before the count is taken, so calls made
        // while starting up stay out of the compared lists.
        var rig = new ShellRig(PlatformKind.Android, new DesktopSdkSettings { TestMode = testMode });
        rig.Hub.SceneObject.AddComponent<Report>();
        rig.Host.Step();
        return (rig, rig.Sdk.Calls.Count);
    }

    /// <summary>
    /// Throws from its update, which produces a failure that the host itself has to catch and log.
    /// </summary>
    sealed class Failing : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("the level has no exit");
    }

    /// <summary>
    /// The text is split at its first colon and both halves are trimmed: "  Spaced  :  text : more
    /// " gives "Spaced" and "text : more". Without a colon the name becomes "Exception" and the
    /// whole text is the message.
    /// </summary>
    [Theory]
    [InlineData("NullReferenceException: Object reference not set", "NullReferenceException", "Object reference not set")]
    [InlineData("no colon in here", "Exception", "no colon in here")]
    [InlineData("  Spaced  :  text : more  ", "Spaced", "text : more")]
    public void An_exception_is_sent_as_an_event_and_recorded_by_name_and_message(string message, string name, string text)
    {
        var (rig, from) = Started(testMode: false);
        using (rig)
        {
            string trace = new string('t', 40);
            Log.Exception(message, trace);
            Assert.Equal([$"sendEventByMap(exception, {{stackTrace={trace}}})", $"recordUnityException({name}, {text}, {trace})"], rig.CallsSince(from));
        }
    }

    [Fact]
    public void Long_traces_are_cut_to_99_characters_for_the_event_and_kept_whole_in_the_record()
    {
        var (rig, from) = Started(testMode: false);
        using (rig)
        {
            // Each entry, such as "at F00()" with its newline, has 9 characters, so the trace has
            // 270 and the cut at 99 falls after 11 entries.
            string trace = string.Concat(Enumerable.Range(0, 30).Select(i => $"at F{i:00}()\n"));
            // The warning and the error must add no SDK calls; the exact list below would show
            // them.
            Log.Warning("a warning");
            Log.Error("an error");
            Log.Exception("Boom: bang", trace);
            Assert.Equal([$"sendEventByMap(exception, {{stackTrace={trace[..99]}}})", $"recordUnityException(Boom, bang, {trace})"], rig.CallsSince(from));
        }
    }

    [Fact]
    public void Behaviour_failures_lua_errors_and_the_process_failures_of_other_threads_are_reported()
    {
        var (rig, from) = Started(testMode: false);
        using (rig)
        {
            var failing = new SceneObject("Level").AddComponent<Failing>();
            rig.Host.Step();
            // Destroyed after one step, since another update would throw again and add a record
            // beyond the expected four.
            EngineObject.DestroyImmediate(failing);
            using (var lua = new Pinwheel.Lua.LuaState())
            {
                using var f = (Pinwheel.Lua.LuaFunction)lua.DoString("return function() error('no such page') end", "Comm/Book.lua")![0]!;
                f.Call();
            }
            // Although this thread is joined before "elsewhere" is logged, its record comes last:
            // it appears only while the host runs, which is why RunUntil is needed.
            var worker = new Thread(() => Log.Exception(new TimeoutException("the server went quiet"), "unhandled"));
            worker.Start();
            worker.Join();
            Log.Exception(new ArgumentException("another engine's"), "elsewhere"); // this thread's, so reported
            // A plain text logged as an exception on another thread is not reported, in contrast
            // to the exception object logged by the worker.
            var other = new Thread(() => Log.Exception("Other: not ours", "x"));
            other.Start();
            other.Join();
            rig.Host.RunUntil(() => rig.CallsSince(from).Count(c => c.StartsWith("recordUnityException")) == 4, 5);

            var records = rig.CallsSince(from).Where(c => c.StartsWith("recordUnityException")).ToArray();
            Assert.StartsWith("recordUnityException(Failing.OnUpdate on 'Level', InvalidOperationException: the level has no exit, ", records[0]);
            Assert.StartsWith("recordUnityException(Comm/Book.lua, 1: no such page", records[1]);
            Assert.Contains("stack traceback:", records[1]);
            Assert.StartsWith("recordUnityException(elsewhere, ArgumentException: another engine's", records[2]);
            Assert.StartsWith("recordUnityException(TimeoutException, the server went quiet, ", records[3]);
            // Further frames give a late or repeated record the chance to appear before the count
            // is checked again.
            rig.Host.RunFrames(2);
            Assert.Equal(4, rig.CallsSince(from).Count(c => c.StartsWith("recordUnityException")));
        }
    }

    [Fact]
    public void In_test_mode_an_exception_is_toasted_and_not_reported()
    {
        var (rig, from) = Started(testMode: true);
        using (rig)
        {
            Log.Error("not an exception");
            Log.Exception("KeyNotFoundException: level 3", "at Menu.Open()");
            // The toast joins message and trace with a newline, and the exact list shows that
            // neither an event nor a record was sent and that Log.Error raised no toast.
            Assert.Equal(["makeToast(KeyNotFoundException: level 3\nat Menu.Open())"], rig.CallsSince(from));
        }
    }
}
