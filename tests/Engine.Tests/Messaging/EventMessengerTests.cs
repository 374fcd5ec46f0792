/*
 * Pins down the rules of the static EventMessenger: call order, one signature per event type,
 * permanent listeners, and changes made during a broadcast. Listeners are process-wide, so the
 * class joins the shared collection and clears them after each test. Handlers append to a list or
 * counter, and the tests compare that record with the expected calls.
 */
using Pinwheel.Tests;

namespace Pinwheel.Messaging.Tests;

[Collection(ProcessStateCollection.Name)]
public sealed class EventMessengerTests : IDisposable
{
    /// <summary>
    /// Cleanup would not do here, since it keeps permanent listeners and they would leak into the
    /// next test.
    /// </summary>
    public void Dispose() => EventMessenger.Clear();

    [Fact]
    public void Listeners_are_called_in_the_order_they_were_added()
    {
        var calls = new List<string>();
        EventMessenger.AddListener<int, string>("score", (n, who) => calls.Add($"a {n} {who}"));
        EventMessenger.AddListener<int, string>("score", (n, who) => calls.Add($"b {n} {who}"));
        EventMessenger.Broadcast("score", 3, "pig");
        // Broadcasting an event without listeners does nothing and does not throw.
        EventMessenger.Broadcast("nobody-listens");
        Assert.Equal(["a 3 pig", "b 3 pig"], calls);
    }

    [Fact]
    public void Another_signature_for_an_event_type_is_an_error()
    {
        EventMessenger.AddListener<int>("tap", _ => { });
        Assert.Throws<InvalidOperationException>(() => EventMessenger.AddListener("tap", () => { }));
        Assert.Throws<InvalidOperationException>(() => EventMessenger.Broadcast("tap", "text"));
        // The handler was never added, but the signature mismatch is still an error, and its
        // message names the registered type.
        var error = Assert.Throws<InvalidOperationException>(() => EventMessenger.RemoveListener<string>("tap", _ => { }));
        Assert.Contains("Action<Int32>", error.Message);
    }

    [Fact]
    public void Cleanup_drops_all_but_the_permanent_listeners()
    {
        var calls = new List<string>();
        EventMessenger.AddListener("back", () => calls.Add("game"));
        EventMessenger.AddListener("back", () => calls.Add("shell"), permanent: true);
        EventMessenger.AddListener("level", () => calls.Add("level"));
        EventMessenger.Cleanup();
        EventMessenger.Broadcast("back");
        EventMessenger.Broadcast("level");
        Assert.Equal(["shell"], calls);
        Assert.Equal(0, EventMessenger.ListenerCount("level"));
    }

    [Fact]
    public void Listeners_may_add_and_remove_during_a_broadcast()
    {
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        EventMessenger.AddListener("go", () =>
        {
            calls.Add("first");
            EventMessenger.RemoveListener("go", second);
            EventMessenger.AddListener("go", () => calls.Add("late"));
        });
        EventMessenger.AddListener("go", second);
        EventMessenger.Broadcast("go");
        // A broadcast calls the listeners present when it began: "second" still runs although it
        // was just removed, and "late" has to wait.
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        EventMessenger.Broadcast("go");
        // This round adds another "late" listener, but it too waits for the next broadcast, so the
        // word appears once.
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void Removing_takes_out_one_registration_of_that_handler()
    {
        int count = 0;
        Action handler = () => count++;
        EventMessenger.AddListener("x", handler);
        EventMessenger.AddListener("x", handler);
        EventMessenger.RemoveListener("x", handler);
        // Removing from an event type that has no listeners is silently accepted.
        EventMessenger.RemoveListener("unknown", handler);
        EventMessenger.Broadcast("x");
        Assert.Equal(1, count);
    }
}
