/*
 * Checks that WorkerJob runs its action off the calling thread and reports the outcome through
 * IsDone, Succeeded and Error, which the caller polls with a time limit.
 */
namespace Pinwheel.Jobs.Tests;

public sealed class WorkerJobTests
{
    [Fact]
    public void Job_runs_on_another_thread_and_its_writes_are_visible_once_done()
    {
        using var release = new ManualResetEventSlim();
        int mainThread = Environment.CurrentManagedThreadId, jobThread = 0;
        var results = new int[1000];
        var job = WorkerJob.Run(() =>
        {
            // Holds the job until the test has seen IsDone as false; without the gate a quick job
            // could finish first.
            release.Wait();
            jobThread = Environment.CurrentManagedThreadId;
            for (int i = 0; i < results.Length; i++) results[i] = i * i;
        });
        Assert.False(job.IsDone);
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromSeconds(10)));

        Assert.True(job.Succeeded);
        Assert.NotEqual(mainThread, jobThread);
        Assert.Equal(999 * 999, results[999]);
    }

    [Fact]
    public void A_failing_job_is_done_with_its_error()
    {
        var job = WorkerJob.Run(() => throw new InvalidDataException("bad archive"));
        // The exception does not surface in the caller; it is kept in Error and the job still
        // counts as done.
        Assert.True(SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromSeconds(10)));
        Assert.False(job.Succeeded);
        Assert.Equal("bad archive", Assert.IsType<InvalidDataException>(job.Error).Message);
    }
}
