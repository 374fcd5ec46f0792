using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>A compiled wrapper: reads the arguments (argc of them, self excluded), calls, pushes, returns the count.</summary>
delegate int LuaWrapper(LuaState state, IntPtr l, int argc);

/// <summary>One bound member: a method, constructor, operator, property accessor or field accessor.</summary>
sealed class MemberCallable(
    string name, Func<LuaWrapper> compile, Converter[] parameters, string[] parameterNames, int required,
    bool hasSelf, bool ignoresExtraArguments, string? resultName = null) : LuaCallable
{
    LuaWrapper? _wrapper;

    public override string Name => name;
    public Converter[] Parameters { get; } = parameters;
    public int Required { get; } = required;
    int FirstArgument => hasSelf ? 2 : 1;

    public string Signature => SignatureAfter(0);

    /// <summary>The signature without the first parameters (an extension method's target, called with ':').</summary>
    public string SignatureAfter(int skipped) =>
        "(" + string.Join(", ", Parameters.Select((p, i) => $"{parameterNames[i]}: {p.LuaName}" + (i >= Required ? "?" : "")).Skip(skipped)) + ")"
        + (resultName == null ? "" : " → " + resultName);

    public override int Invoke(LuaState state, IntPtr l) => InvokeWith(state, l, LuaApi.GetTop(l) - FirstArgument + 1);

    public int InvokeWith(LuaState state, IntPtr l, int argc)
    {
        if (argc < 0) argc = 0;
        if (hasSelf && LuaApi.Type(l, 1) is not (LuaTypes.Userdata or LuaTypes.Table))
            throw new LuaCallException($"self is {LuaTypes.Name(LuaApi.Type(l, 1))} (call it with ':' on a {name[..name.IndexOfAny([':', '.'])]})");
        if (argc > Parameters.Length)
        {
            if (!ignoresExtraArguments) throw new LuaCallException($"takes at most {Parameters.Length} argument(s), got {argc}{SelfHint(argc)}");
            argc = Parameters.Length;
        }
        if (argc < Required) throw new LuaCallException($"takes {Required} argument(s), got {argc}");
        return (_wrapper ?? LazyInitializer.EnsureInitialized(ref _wrapper, compile))(state, l, argc);
    }

    string SelfHint(int argc) => !hasSelf && argc == Parameters.Length + 1 ? " (called with ':' instead of '.'?)" : "";

    /// <summary>How well the arguments (after <paramref name="skipped"/> leading ones) fit: -1 when one does not fit, else the sum of the fits.</summary>
    public int Score(LuaState state, IntPtr l, int argc, int skipped = 0)
    {
        if (argc < Required || argc > Parameters.Length) return -1;
        int score = 0;
        for (int k = 0; k < argc; k++)
        {
            int m = Parameters[k].Match(state, l, FirstArgument + skipped + k);
            if (m == Converter.NoMatch) return -1;
            score += m;
        }
        return score;
    }

    public override string DescribeArgument(int stackIndex)
    {
        if (hasSelf && stackIndex == 1) return "self";
        int k = stackIndex - FirstArgument;
        return k >= 0 && k < Parameters.Length ? $"argument {k + 1} '{parameterNames[k]}'" : $"argument {stackIndex}";
    }
}

/// <summary>
/// Several overloads under one name. The rule: keep the overloads whose parameter count admits the argument
/// count; score each argument's fit (exact 2, loose 1, none rules the overload out); the highest total wins,
/// and a tie goes to the overload listed first (fewer parameters, then declaration order). When nothing fits
/// but only one overload takes that many arguments, that one is called and reports the argument it refuses.
/// </summary>
sealed class OverloadCallable(string name, MemberCallable[] overloads, bool hasSelf) : LuaCallable
{
    public override string Name => name;
    public IReadOnlyList<MemberCallable> Overloads => overloads;

    // apart from Invoke: a lambda capturing l there would cost every call an allocation
    LuaCallException NoOverloadTakes(IntPtr l, int argc)
    {
        var got = Enumerable.Range(hasSelf ? 2 : 1, Math.Max(0, argc)).Select(i => LuaTypes.Name(LuaApi.Type(l, i)));
        return new LuaCallException($"no overload takes ({string.Join(", ", got)}); overloads: " +
            string.Join(" | ", overloads.Select(o => o.Signature)));
    }

    /// <summary>The last decision of <see cref="AdmittedByTypes"/>: the arguments' Lua types (4 bits each, the count in
    /// the lowest 4) and the overload's index + 1 (0: none or several) above bit 40, in one word, so states on other
    /// threads sharing this callable read a consistent pair. A call site passes the same types every time.</summary>
    long _lastDecision = -1;

    /// <summary>The one overload whose parameters accept the Lua types of the arguments, or null when none or several do.</summary>
    MemberCallable? AdmittedByTypes(IntPtr l, int argc)
    {
        const int MaxChecked = 8;
        if (argc < 0 || argc > MaxChecked) return null;
        int first = hasSelf ? 2 : 1;
        long key = argc;
        for (int k = 0; k < argc; k++) key |= (long)(LuaApi.Type(l, first + k) + 1) << (4 + 4 * k);
        long last = Volatile.Read(ref _lastDecision);
        if ((last & KeyMask) == key)
        {
            long index = last >> 40;
            return index > 0 ? overloads[index - 1] : null;
        }
        int found = -1;
        for (int i = 0; i < overloads.Length; i++)
        {
            var o = overloads[i];
            if (argc < o.Required || argc > o.Parameters.Length) continue;
            bool admitted = true;
            for (int k = 0; k < argc && admitted; k++)
                admitted = (o.Parameters[k].AcceptedTypes & Converter.TypeBit((int)((key >> (4 + 4 * k)) & 15) - 1)) != 0;
            if (!admitted) continue;
            if (found >= 0)
            {
                found = -1;
                break;
            }
            found = i;
        }
        Volatile.Write(ref _lastDecision, key | (long)(found + 1) << 40);
        return found >= 0 ? overloads[found] : null;
    }

    const long KeyMask = (1L << 40) - 1;

    MemberCallable? SingleOfArity(int argc)
    {
        MemberCallable? found = null;
        foreach (var o in overloads)
        {
            if (argc < o.Required || argc > o.Parameters.Length) continue;
            if (found != null) return null;
            found = o;
        }
        return found;
    }

    public override int Invoke(LuaState state, IntPtr l)
    {
        int argc = LuaApi.GetTop(l) - (hasSelf ? 1 : 0);
        // most calls leave one overload that the arguments' Lua types admit: it is the one, and its reads check the values
        if (AdmittedByTypes(l, argc) is { } only)
        {
            try { return only.InvokeWith(state, l, argc); }
            catch (LuaArgumentException e) { throw new LuaCallException($"bad {only.DescribeArgument(e.StackIndex)}: {e.Message}"); }
        }
        MemberCallable? best = null;
        int bestScore = -1;
        foreach (var candidate in overloads)
        {
            int score = candidate.Score(state, l, argc);
            if (score > bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }
        // one overload of this arity: let it read the arguments, so the message names the bad one
        best ??= SingleOfArity(argc);
        if (best == null) throw NoOverloadTakes(l, argc);
        try { return best.InvokeWith(state, l, argc); }
        catch (LuaArgumentException e) { throw new LuaCallException($"bad {best.DescribeArgument(e.StackIndex)}: {e.Message}"); }
    }
}
