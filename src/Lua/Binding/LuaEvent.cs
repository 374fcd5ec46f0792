using System.Reflection;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// What a C# event reads as in Lua: <c>obj.Clicked:Add(fn [, self])</c> and <c>obj.Clicked:Remove(fn [, self])</c>.
/// The handler's function reference lives as long as the subscription; removing one that is not there returns false.
/// </summary>
sealed class LuaEvent(LuaState state, object? target, EventInfo info, Converter handlerConverter)
{
    public void Add(LuaFunction handler, object? self = null)
    {
        var factory = (IDelegateFactory)handlerConverter;
        var d = factory.Create(handler, self);
        info.AddEventHandler(target, d);
        state.Types.Subscriptions.Add(target, info, handler, self, d);
    }

    public bool Remove(LuaFunction handler, object? self = null)
    {
        try
        {
            var d = state.Types.Subscriptions.Take(target, info, handler, self);
            if (d == null) return false;
            info.RemoveEventHandler(target, d);
            return true;
        }
        finally
        {
            handler.Dispose();
            (self as IDisposable)?.Dispose();
        }
    }

    public override string ToString() => $"event {info.DeclaringType?.Name}.{info.Name}";
}

interface IDelegateFactory
{
    Delegate Create(LuaFunction function, object? self);
}

/// <summary>The event handlers added from Lua, kept with their target so they go when it goes.</summary>
sealed class EventSubscriptions
{
    sealed record Subscription(EventInfo Event, LuaFunction Handler, object? Self, Delegate Delegate);

    readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, List<Subscription>> _byTarget = new();
    readonly List<Subscription> _static = [];

    List<Subscription> For(object? target) => target == null ? _static : _byTarget.GetOrCreateValue(target);

    public void Add(object? target, EventInfo e, LuaFunction handler, object? self, Delegate d) =>
        For(target).Add(new Subscription(e, handler, self, d));

    public Delegate? Take(object? target, EventInfo e, LuaFunction handler, object? self)
    {
        var list = For(target);
        int i = list.FindIndex(s => s.Event == e && s.Handler.Equals(handler) && Equals(s.Self, self));
        if (i < 0) return null;
        var found = list[i];
        list.RemoveAt(i);
        return found.Delegate; // its function goes with the delegate, which may still be hooked once more

    }

    /// <summary>Unhooks every handler, so no C# event calls into a closed state.</summary>
    public void Clear()
    {
        foreach (var (target, list) in _byTarget) Unhook(target, list);
        Unhook(null, _static);
        _byTarget.Clear();
    }

    static void Unhook(object? target, List<Subscription> list)
    {
        foreach (var s in list) s.Event.RemoveEventHandler(target, s.Delegate);
        list.Clear();
    }
}
