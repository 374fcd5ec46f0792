/*
 * Fills a headless scene with updating behaviours and endless tasks, then prints the time and the
 * allocations of a frame. Run builds the objects, steps 120 frames to settle, and only then lets
 * FrameSamples measure 600 more. Spinner supplies the update work and TaskOwner the tasks, whose
 * loops never finish, so none drops out while frames are measured.
 */
using System.Collections;

namespace Pinwheel.Bench.Core;

/// <summary>The cost of one frame with 10,000 active behaviours and 1,000 running tasks, and its allocations.</summary>
public sealed class FrameBenchmark : IBenchmark
{
    public string Name => "frame";
    public string Description => "one frame with 10,000 updating behaviours and 1,000 tasks: time and bytes allocated";

    sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void OnUpdate() => Angle += Time.Delta;
    }

    sealed class TaskOwner : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// Shared by all owners, so a timed yield creates no new wait object that would show up in
        /// the bytes per frame.
        /// </summary>
        static readonly WaitSeconds Short = new(0.05);

        public IEnumerator Loop(bool timed)
        {
            while (true)
            {
                Ticks++;
                // At 60 frames per second the 0.05 s wait spans about three frames, while null
                // resumes on the next one.
                yield return timed ? Short : null;
            }
        }
    }

    public int Run(string[] args)
    {
        int behaviours = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        int tasks = args.Length > 1 ? int.Parse(args[1]) : 1_000;
        using var host = new HeadlessHost(1.0 / 60);
        for (int i = 0; i < behaviours; i++) new SceneObject($"spinner {i}").AddComponent<Spinner>();
        for (int i = 0; i < tasks; i++)
        {
            var owner = new SceneObject($"tasks {i}").AddComponent<TaskOwner>();
            // Even indices wait by time and odd ones by frame, so 1,000 tasks split into 500 and
            // 500.
            owner.StartTask(owner.Loop(timed: i % 2 == 0));
        }
        host.RunFrames(120); // warm up: starts, JIT, list growth

        const int frames = 600;
        var times = FrameSamples.Measure(host, frames);
        Console.WriteLine($"behaviours {behaviours}, tasks {tasks} (half next-frame, half 0.05 s waits), {frames} frames");
        Console.WriteLine($"frame us: median {times.Median:0.0}  p90 {times.P90:0.0}  max {times.Max:0.0}");
        Console.WriteLine($"allocated per frame: {times.BytesPerFrame:0.0} bytes  gen0 collections: {times.Gen0Collections}");
        return 0;
    }
}
