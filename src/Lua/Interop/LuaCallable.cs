namespace Pinwheel.Lua.Interop;

/// <summary>
/// A C# function reachable from Lua. <see cref="Invoke"/> reads its arguments from the Lua stack, pushes its
/// results and returns their count; it reports every failure by throwing, never by raising a Lua error.
/// </summary>
abstract class LuaCallable
{
    /// <summary>The name used in error messages, such as "Transform.SetParent".</summary>
    public abstract string Name { get; }

    public abstract int Invoke(LuaState state, IntPtr l);

    /// <summary>How an argument at a stack index is named in messages ("argument 1 'parent'", "self").</summary>
    public virtual string DescribeArgument(int stackIndex) => $"argument {stackIndex}";
}

/// <summary>A built-in function written by hand against the stack.</summary>
sealed class BuiltinCallable(string name, Func<LuaState, IntPtr, int> body) : LuaCallable
{
    public override string Name => name;
    public override int Invoke(LuaState state, IntPtr l) => body(state, l);
}

/// <summary>A bad argument found while reading the stack; the entry point adds the member and argument names.</summary>
sealed class LuaArgumentException(int stackIndex, string problem) : Exception(problem)
{
    public int StackIndex { get; } = stackIndex;
}
