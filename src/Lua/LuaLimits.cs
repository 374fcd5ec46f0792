namespace Pinwheel.Lua;

/// <summary>How long one call into Lua may run and how much memory a state may hold.</summary>
public sealed record LuaLimits
{
    /// <summary>A call from C# into Lua running longer than this (including the C# it calls) is stopped with a
    /// Lua error; <see cref="TimeSpan.Zero"/> turns the watchdog off.</summary>
    public TimeSpan CallTimeLimit { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Script allocations that would take the state past this many bytes fail with "not enough memory";
    /// 0 means no limit.</summary>
    public long MemoryLimitBytes { get; init; } = 1L << 30;

    /// <summary>The watchdog's clock and timer: the system's, or a test's own to run out the time at will.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public static LuaLimits Default { get; } = new();
}
