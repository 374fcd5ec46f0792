/*
 * Checks messages sent by name to the behaviours of a scene object. SendMessage finds handler
 * methods by name and argument, or asks an IMessageReceiver, and returns whether anything took the
 * message. The tests read the handlers' lists and the captured log for the result.
 */
namespace Pinwheel.Tests.Core;

public class MessageTests
{
    /// <summary>
    /// Nothing calls these handlers directly; they are reached by name only, even the private ones.
    /// Renaming one breaks the tests without a compile error.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public List<string> Got = new();
        void OnHover() => Got.Add("hover");
        void OnDrop(SceneObject target) => Got.Add($"drop {target.Name}");
        public void OnClick(string text) => Got.Add($"click {text}");
        void OnClick() => Got.Add("click");
    }

    sealed class LuaLike : Behaviour, IMessageReceiver
    {
        public List<string> Got = new();
        public bool ReceiveMessage(string method, object? argument)
        {
            // Returning false means the message was not taken, so this receiver cannot make
            // SendMessage return true for other names.
            if (method != "OnDown") return false;
            Got.Add($"{method}({argument})");
            return true;
        }
    }

    [Fact]
    public void Named_messages_reach_matching_methods_by_arity_and_argument_type()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("target");
        var listener = obj.AddComponent<Listener>();
        var lua = obj.AddComponent<LuaLike>();
        var other = new SceneObject("other");

        Assert.True(obj.SendMessage("OnHover"));
        Assert.True(obj.SendMessage("OnDrop", other));
        Assert.True(obj.SendMessage("OnClick", "link"));
        Assert.True(obj.SendMessage("OnClick"));
        Assert.True(obj.SendMessage("OnDown", 3));
        Assert.Equal(["hover", "drop other", "click link", "click"], listener.Got);
        Assert.Equal(["OnDown(3)"], lua.Got);

        // Disabling a behaviour does not cut it off from messages, but deactivating its object
        // does. The true result must come from Listener, as LuaLike refuses OnHover.
        listener.Enabled = false;
        Assert.True(obj.SendMessage("OnHover"));
        obj.SetActive(false);
        Assert.False(obj.SendMessage("OnHover"));
    }

    [Fact]
    public void A_message_nobody_takes_is_quiet_unless_a_receiver_is_required()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var obj = new SceneObject("lonely");
        Assert.False(obj.SendMessage("OnHover"));
        Assert.Empty(log.Entries);
        // Requiring a receiver adds an error entry; it does not make the call throw.
        obj.SendMessage("OnHover", null, requireReceiver: true);
        Assert.True(log.Contains("'OnHover' sent to 'lonely' has no receiver", LogLevel.Error));
    }

    [Fact]
    public void Upward_messages_reach_each_parent_and_errors_inside_are_logged()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var root = new SceneObject("root");
        var rootListener = root.AddComponent<Listener>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var childListener = child.AddComponent<Listener>();
        // The message starts at the child itself and then goes up to the root, so both lists get
        // one entry.
        Assert.True(child.SendMessageUpwards("OnHover"));
        Assert.Equal(["hover"], rootListener.Got);
        Assert.Equal(["hover"], childListener.Got);

        child.AddComponent<Faulty>();
        child.SendMessage("OnHover");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("'OnHover'") && e.Text.Contains("faulty"));
        // The second "hover" shows that the exception in Faulty did not keep the message from
        // Listener on the same object.
        Assert.Equal(["hover", "hover"], childListener.Got);
    }

    sealed class Faulty : Behaviour
    {
        void OnHover() => throw new InvalidOperationException("faulty");
    }
}
