namespace Pinwheel.Jobs;

/// <summary>
/// Work run on a worker thread, watched from the main thread through a completion flag. The worker publishes its
/// result and then sets the flag with release semantics; <see cref="IsDone"/> reads it with acquire semantics, so
/// once the main thread sees the flag it also sees everything the job wrote before it.
/// A task can wait for it: <c>yield return job</c> resumes on the first frame that finds it done.
/// </summary>
public sealed class WorkerJob : WaitCondition
{
    readonly Action _work;
    int _done;

    WorkerJob(Action work) => _work = work;

    /// <summary>Starts <paramref name="work"/> on a worker thread.</summary>
    public static WorkerJob Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var job = new WorkerJob(work);
        ThreadPool.UnsafeQueueUserWorkItem(static j => j.Execute(), job, preferLocal: false);
        return job;
    }

    public bool IsDone => Volatile.Read(ref _done) == 1;

    public override bool KeepWaiting => !IsDone;

    /// <summary>The exception that ended the job, if any; meaningful once <see cref="IsDone"/> is true.</summary>
    public Exception? Error { get; private set; }

    public bool Succeeded => IsDone && Error == null;

    void Execute()
    {
        try
        {
            _work();
        }
        catch (Exception e)
        {
            Error = e;
        }
        Volatile.Write(ref _done, 1);
    }
}
