using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua;

/// <summary>
/// A C# handle on a Lua table or function, holding a registry slot until <see cref="Dispose"/>. Two references
/// to the same Lua value are equal and hash alike. A reference dropped without Dispose frees its slot on the
/// main thread later, after the .NET collector finds it.
/// </summary>
public abstract class LuaReference : IDisposable, IEquatable<LuaReference>
{
    readonly string _kind;
    readonly IntPtr _identity;
    int _ref;

    private protected LuaReference(LuaState state, int reference, string kind)
    {
        State = state;
        _ref = reference;
        _kind = kind;
        LuaApi.RawGetI(state.Pointer, LuaApi.RegistryIndex, reference);
        _identity = LuaApi.ToPointer(state.Pointer, -1);
        LuaApi.SetTop(state.Pointer, -2);
    }

    public LuaState State { get; }

    /// <summary>The Lua value's address: unique while this reference keeps the value alive.</summary>
    internal IntPtr Identity => _identity;

    public bool IsDisposed => _ref == 0;

    internal int Reference
    {
        get
        {
            ObjectDisposedException.ThrowIf(_ref == 0, this);
            return _ref;
        }
    }

    internal void PushTo(LuaState state, IntPtr l)
    {
        if (!ReferenceEquals(state, State)) throw new InvalidOperationException("A Lua reference belongs to another Lua state.");
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, Reference);
    }

    public void Dispose()
    {
        int r = _ref;
        _ref = 0;
        if (r != 0) State.ReleaseReference(r);
        GC.SuppressFinalize(this);
    }

    ~LuaReference()
    {
        if (_ref != 0) State.ReleaseReference(_ref);
    }

    /// <summary>An identity text such as "table: 0x5581f0c2a8f0", the same for every reference to one value.</summary>
    public override string ToString() => $"{_kind}: 0x{_identity:x}";

    public bool Equals(LuaReference? other) =>
        other != null && ReferenceEquals(State, other.State) && _identity == other._identity;

    public override bool Equals(object? obj) => Equals(obj as LuaReference);

    public override int GetHashCode() => _identity.GetHashCode();
}
