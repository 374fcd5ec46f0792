/*
 * Checks the event bus by what its handlers leave behind: they append to a list or raise a
 * counter, and the assertions compare that with the dispatches made. A HeadlessHost is created
 * before NewBus puts a bus on a new scene object, and it lives until the test method ends. The
 * tests move from handler order and removal, through calls whose argument types differ from the
 * held handlers, to a handler that throws and a bus whose object is destroyed.
 */
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Services;

public class MessengerBehaviourTests
{
    static MessengerBehaviour NewBus() => new SceneObject("Bus").AddComponent<MessengerBehaviour>();

    [Fact]
    public void Handlers_run_in_the_order_added_with_up_to_three_arguments_and_the_last_copy_is_removed_first()
    {
        using var host = new HeadlessHost();
        var bus = NewBus();
        var calls = new List<string>();
        Action<int> first = n => calls.Add("first " + n), second = n => calls.Add("second " + n);
        bus.AddListener("score", first);
        bus.AddListener("score", second);
        // Adding the same delegate again makes a second entry, so the event now holds first,
        // second, first and one dispatch calls first twice.
        bus.AddListener("score", first);
        bus.AddListener<string, int, bool>("three", (a, b, c) => calls.Add($"{a} {b} {c}"));
        bus.AddListener("none", () => calls.Add("none"));
        bus.AddListener<string, string>("two", (a, b) => calls.Add(a + b));

        bus.DispatchEvent("score", 1);
        // Takes out the later copy and leaves first, second. Had the earlier one gone, dispatching
        // 2 would record "second 2" before "first 2".
        bus.RemoveListener("score", first);
        bus.DispatchEvent("score", 2);
        bus.DispatchEvent("three", "x", 3, true);
        bus.DispatchEvent("none");
        bus.DispatchEvent("two", "a", "b");
        // Without listeners a dispatch does nothing and does not throw, so 5 is absent from the
        // expected list.
        bus.DispatchEvent("nobody", 5);
        Assert.Equal(["first 1", "second 1", "first 1", "first 2", "second 2", "x 3 True", "none", "ab"], calls);

        // Removing from an event type that was never added is accepted silently, unlike a removal
        // with the wrong signature.
        bus.RemoveListener("never", first);
        bus.RemoveListener("score", second);
        bus.RemoveListener("score", first);
        Assert.False(bus.HasEventListener("score"));
        Assert.True(bus.HasEventListener("none"));
        bus.RemoveAllListeners();
        Assert.False(bus.HasEventListener("none"));
    }

    [Fact]
    public void Breaking_the_signature_rules_raises_the_fixed_messages_and_leaves_the_table_as_it_was()
    {
        using var host = new HeadlessHost();
        var bus = NewBus();
        int calls = 0;
        Action noArgument = () => calls++;
        bus.AddListener("tap", noArgument);

        var add = Assert.Throws<MessengerException>(() => bus.AddListener<int>("tap", _ => { }));
        Assert.Equal("Attempting to add listener with inconsistent signature for event type tap. Current listeners have type Action and listener being added has type Action<Int32>", add.Message);
        var remove = Assert.Throws<MessengerException>(() => bus.RemoveListener<string, float>("tap", (_, _) => { }));
        Assert.Equal("Attempting to remove listener with inconsistent signature for event type tap. Current listeners have type Action and listener being removed has type Action<String, Single>", remove.Message);
        // A mismatched dispatch carries just the event type as its message. The count of 1 below
        // shows that the three refused calls neither ran nor dropped noArgument.
        Assert.Equal("tap", Assert.Throws<MessengerException>(() => bus.DispatchEvent("tap", 1, 2)).Message);
        bus.DispatchEvent("tap");
        Assert.Equal(1, calls);

        // Exactly the held signature: a handler of objects does not take strings.
        bus.AddListener<object>("any", _ => calls++);
        // The type argument is inferred as string here, so the call is refused; naming object
        // explicitly in the next call makes the same text acceptable.
        Assert.Equal("any", Assert.Throws<MessengerException>(() => bus.DispatchEvent("any", "text")).Message);
        bus.DispatchEvent<object>("any", "text");
        Assert.Equal(2, calls);

        // A null handler leaves an entry that holds nothing.
        bus.AddListener("empty", (Action)null!);
        Assert.True(bus.HasEventListener("empty"));
        Assert.Equal("Attempting to remove listener with for event type \"empty\" but current listener is null.",
            Assert.Throws<MessengerException>(() => bus.RemoveListener("empty", noArgument)).Message);
        Assert.Equal("empty", Assert.Throws<MessengerException>(() => bus.DispatchEvent("empty")).Message);
    }

    [Fact]
    public void A_throwing_handler_stops_the_dispatch_and_destroying_the_object_clears_the_bus()
    {
        using var host = new HeadlessHost();
        var bus = NewBus();
        var calls = new List<string>();
        bus.AddListener("go", () => calls.Add("one"));
        bus.AddListener("go", () => throw new InvalidOperationException("broken"));
        bus.AddListener("go", () => calls.Add("three"));
        // The handler's own exception reaches the caller unwrapped, and "three" is not reached
        // because handlers run in the order added.
        Assert.Equal("broken", Assert.Throws<InvalidOperationException>(() => bus.DispatchEvent("go")).Message);
        Assert.Equal(["one"], calls);

        EngineObject.Destroy(bus.SceneObject);
        // The bus is checked only after a host step, so nothing is claimed about its table between
        // Destroy and that step.
        host.Step();
        Assert.False(bus.HasEventListener("go"));
    }
}
