/*
 * Queues closures from the test threads onto the one thread that owns the window, and blocks each
 * caller until its closure has finished. The constructor returns once the window has opened or
 * failed to open, and a failure is kept for Run to report. Dispose closes the queue, which ends
 * the loop and lets the owning thread dispose the window itself.
 */
using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Pinwheel.Backends.Raylib;

namespace Pinwheel.Backends.Raylib.Tests;

/// <summary>
/// One hidden window on one dedicated thread for the whole test run: GL is bound to the thread that
/// created it, so every GL test hands its body to <see cref="Run"/>.
/// </summary>
public sealed class GlThread : IDisposable
{
    public const int Width = 320, Height = 240;
    readonly BlockingCollection<Action> _work = new();
    readonly Thread _thread;
    Exception? _startError;

    public GlThread()
    {
        using var started = new ManualResetEventSlim();
        _thread = new Thread(() =>
        {
            RaylibWindow? window = null;
            try { window = RaylibWindow.Open(new WindowOptions(Width, Height, "gl tests") { Hidden = true, Resizable = false }); }
            catch (Exception e) { _startError = e; }
            started.Set();
            if (window == null) return;
            foreach (var action in _work.GetConsumingEnumerable()) action();
            window.Dispose();
        }) { IsBackground = true, Name = "GL" };
        _thread.Start();
        started.Wait();
    }

    public T Run<T>(Func<T> body)
    {
        // After a failed start the thread has already ended, so queued work would never run and
        // the wait below would never return.
        if (_startError != null) throw new InvalidOperationException("the GL test window did not open: " + _startError.Message, _startError);
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            // An exception escaping here would end the loop for later tests, so it is captured and
            // rethrown on the caller's thread with its stack trace.
            try { result = body(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void Run(Action body) => Run(() => { body(); return 0; });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition(Name)]
public sealed class GlCollection : ICollectionFixture<GlThread>
{
    public const string Name = "GL";
}
