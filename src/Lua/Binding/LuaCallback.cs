using System.Linq.Expressions;
using System.Reflection;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// The target of a C# delegate made from a Lua function (and an optional self passed first). It holds the
/// function's reference as long as the delegate's owner holds the delegate. Once the state is closed the
/// delegate does nothing and returns default; a Lua error inside is logged and also gives default.
/// </summary>
sealed class LuaCallback(LuaFunction function, object? self)
{
    public LuaFunction Function { get; } = function;
    public object? Self { get; } = self;
    public LuaState State => Function.State;
    public IntPtr Pointer => Function.State.Pointer;

    public int Begin()
    {
        if (State.IsClosed || Function.IsDisposed) return -1;
        int top = State.BeginCall(Function.Reference);
        if (Self != null) LuaMarshal.Push(State, Pointer, Self);
        return top;
    }

    public void Finish(int top)
    {
        int args = LuaApi.GetTop(Pointer) - top - 2;
        if (State.CallPrepared(top, args, 0, Function.Name ?? Function.ToString())) LuaApi.SetTop(Pointer, top);
    }

    public TResult Finish<TResult>(int top, Converter<TResult> result)
    {
        int args = LuaApi.GetTop(Pointer) - top - 2;
        if (!State.CallPrepared(top, args, 1, Function.Name ?? Function.ToString())) return default!;
        try { return result.Read(State, Pointer, -1); }
        catch (LuaArgumentException e)
        {
            LuaLog.Exception(new InvalidCastException($"{Function} returned no {result.LuaName}: {e.Message}"), Function.Name ?? Function.ToString());
            return default!;
        }
        finally { LuaApi.SetTop(Pointer, top); }
    }

    /// <summary>Compiles, once per delegate type, the factory that wraps a callback as that delegate.</summary>
    public static Func<LuaCallback, Delegate> CompileFactory(Type delegateType, Converter[] parameters, Converter? result)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var callback = Expression.Parameter(typeof(LuaCallback), "callback");
        var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var top = Expression.Variable(typeof(int), "top");
        var state = Expression.Property(callback, nameof(State));
        var pointer = Expression.Property(callback, nameof(Pointer));
        var returnLabel = Expression.Label(invoke.ReturnType);

        var body = new List<Expression>
        {
            Expression.Assign(top, Expression.Call(callback, nameof(Begin), null)),
            Expression.IfThen(Expression.LessThan(top, Expression.Constant(0)),
                Expression.Return(returnLabel, Expression.Default(invoke.ReturnType))),
        };
        for (int i = 0; i < args.Length; i++)
            body.Add(Expression.Call(Expression.Constant(parameters[i]), parameters[i].GetType().GetMethod("Push")!, state, pointer, args[i]));
        body.Add(result == null
            ? Expression.Call(callback, nameof(Finish), null, top)
            : Expression.Return(returnLabel, Expression.Call(callback,
                typeof(LuaCallback).GetMethods().Single(m => m.Name == nameof(Finish) && m.IsGenericMethod).MakeGenericMethod(invoke.ReturnType),
                top, Expression.Constant(result))));
        body.Add(Expression.Label(returnLabel, Expression.Default(invoke.ReturnType)));

        var inner = Expression.Lambda(delegateType, Expression.Block([top], body), args);
        return Expression.Lambda<Func<LuaCallback, Delegate>>(inner, callback).Compile();
    }
}

/// <summary>A delegate parameter or field: a Lua function (or nil) in; only a delegate made from Lua back out.</summary>
sealed class DelegateConverter<TDelegate>(Func<LuaCallback, Delegate> factory) : Converter<TDelegate?>, IDelegateFactory
    where TDelegate : Delegate
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Function) | NilOrNone;
    public Delegate Create(LuaFunction function, object? self) =>
        function.State.Types.Delegates.For(function, self, typeof(TDelegate), factory);

    public override string LuaName => "function";

    public override int Match(LuaState s, IntPtr l, int i) => TypeAt(l, i) switch
    {
        LuaTypes.Function => Exact,
        LuaTypes.Nil or LuaTypes.None => Loose,
        _ => NoMatch,
    };

    public override TDelegate? Read(LuaState s, IntPtr l, int i)
    {
        int t = TypeAt(l, i);
        if (t <= LuaTypes.Nil) return null;
        if (t != LuaTypes.Function) throw LuaArgs.Mismatch(l, i, "function");
        return (TDelegate)Create((LuaFunction)LuaMarshal.ToObject(s, l, i)!, null);
    }

    public override void Push(LuaState s, IntPtr l, TDelegate? v)
    {
        if (v == null) { LuaApi.PushNil(l); return; }
        if (s.Types.Delegates.CallbackOf(v) is { Self: null } callback && !callback.Function.IsDisposed)
        {
            callback.Function.PushTo(s, l);
            return;
        }
        throw new LuaCallException("a function made in C# cannot be passed to Lua");
    }

    internal static MethodInfo PushMethod => typeof(DelegateConverter<TDelegate>).GetMethod(nameof(Push))!;
}

/// <summary>
/// One delegate per Lua function, self and delegate type while the delegate lives, so a C# API that removes a
/// handler by equality (<c>RemoveListener(name, fn)</c>) finds the one added before, and a delegate made from
/// Lua goes back to Lua as its function.
/// </summary>
sealed class LuaDelegates
{
    readonly Dictionary<(IntPtr Function, object? Self, Type Type), WeakReference<Delegate>> _made = [];
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Delegate, LuaCallback> _callbacks = new();
    int _sweepAt = 64;

    public Delegate For(LuaFunction function, object? self, Type type, Func<LuaCallback, Delegate> factory)
    {
        // a C# object as self would be held by the key; such handlers are simply not shared
        object? selfKey = self switch { null => null, LuaReference r => r.Identity, _ => new object() };
        var key = (function.Identity, selfKey, type);
        if (_made.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
        {
            function.Dispose();
            (self as IDisposable)?.Dispose();
            return existing;
        }
        var callback = new LuaCallback(function, self);
        var made = factory(callback);
        _callbacks.AddOrUpdate(made, callback);
        _made[key] = new WeakReference<Delegate>(made);
        if (_made.Count >= _sweepAt) Sweep();
        return made;
    }

    public LuaCallback? CallbackOf(Delegate d) => _callbacks.TryGetValue(d, out var c) ? c : null;

    void Sweep()
    {
        foreach (var (key, weak) in _made.ToList())
            if (!weak.TryGetTarget(out _)) _made.Remove(key);
        _sweepAt = Math.Max(64, _made.Count * 2);
    }
}
