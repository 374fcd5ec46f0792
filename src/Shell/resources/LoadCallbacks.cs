namespace Pinwheel.Shell;

/// <summary>Calls into the requester's code from inside a load task.</summary>
static class LoadCallbacks
{
    /// <summary>
    /// Runs the callback and logs what it throws: a failing callback (a Lua error) must not end the load task that
    /// called it, or the count of loads in progress would never come down and later requests would wait for ever.
    /// </summary>
    public static void Guarded(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
