/*
 * Steps a particle emitter through frames of fixed length and compares its counts, positions,
 * colours and allocations with values worked out by hand. Exact builds settings without random
 * spread, Emitter puts them on a component with a fixed seed in a headless host, and Frames moves
 * time on by 0.01 seconds a step. Tests that need a known moment of birth switch playOnStart off,
 * run one step and then call Emit.
 */
using System.Numerics;
using Pinwheel.Particles;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Particles;

public class ParticleEmitter2DTests
{
    /// <summary>Settings without spread, so counts and paths can be worked out by hand.</summary>
    static Particle2DConfig Exact(Action<Particle2DConfig>? change = null)
    {
        // These defaults give 100 particles over a life of 1 second, so 100 births a second. The
        // change runs last and can override any of them.
        var c = new Particle2DConfig
        {
            maxParticles = 100, lifespan = 1, lifespanVariance = 0, startSizeVariance = 0, endSizeVariance = 0,
            emitAngleVariance = 0, speedVariance = 0,
        };
        change?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Configures the emitter before the first step, so its start already sees these settings. The
    /// caller has to dispose the returned host.
    /// </summary>
    static (HeadlessHost Host, ParticleEmitter2D Emitter) Emitter(Particle2DConfig config, bool playOnStart = true)
    {
        var host = new HeadlessHost(frameDelta: 0.01);
        var emitter = new SceneObject("sparkles").AddComponent<ParticleEmitter2D>();
        emitter.playOnStart = playOnStart;
        emitter.config = config;
        emitter.SetSeed(7);
        return (host, emitter);
    }

    static void Frames(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Step();
    }

    [Fact]
    public void Emission_runs_at_max_particles_over_lifespan_a_second_and_levels_off_at_the_pool()
    {
        var (host, emitter) = Emitter(Exact());
        using var _ = host;
        Frames(host, 50);                                   // half a second at 100 a second
        Assert.InRange(emitter.particleCount, 48, 50);
        Frames(host, 150);                                  // births and deaths balance at the pool's size
        // From the first second on, about one particle dies for each one born, so the count stays
        // near 100.
        Assert.InRange(emitter.particleCount, 97, 100);
        Assert.True(emitter.isPlaying);
    }

    [Fact]
    public void A_one_shot_emitter_stops_after_its_duration_and_empties_after_the_last_life()
    {
        var (host, emitter) = Emitter(Exact(c => { c.isLooop = false; c.defaultDuration = 0.5f; c.lifespan = 0.3f; c.maxParticles = 30; }));
        using var _ = host;
        // The rate is 30 / 0.3 = 100 a second and emission stops at 0.5 s. At 0.52 s the particles
        // born after 0.22 s are still alive, about 28 of them.
        Frames(host, 52);
        Assert.False(emitter.isPlaying);
        int left = emitter.particleCount;
        Assert.InRange(left, 25, 30);
        Assert.All(Enumerable.Range(0, left), i => Assert.InRange(emitter.GetParticleTimeLeft(i), 0, 0.3f));
        // 0.31 s is longer than the life of 0.3 s, so even the last particle born must be gone.
        Frames(host, 31);
        Assert.Equal(0, emitter.particleCount);
        Assert.False(emitter.isAlive);
    }

    [Fact]
    public void A_burst_lives_its_lifespan_and_is_capped_by_the_pool()
    {
        var (host, emitter) = Emitter(Exact(c => { c.maxParticles = 20; c.lifespan = 0.5f; }), playOnStart: false);
        using var _ = host;
        host.Step();
        emitter.Emit(25);
        Assert.Equal(20, emitter.particleCount);
        // The burst has lived 0.49 s of its 0.5 s here, and two more frames take it to 0.51 s.
        Frames(host, 49);
        Assert.Equal(20, emitter.particleCount);
        Frames(host, 2);
        Assert.Equal(0, emitter.particleCount);
    }

    [Fact]
    public void Gravity_mode_moves_by_speed_and_gravity_and_radial_mode_closes_in_on_the_centre()
    {
        // Straight up at 100 px/s under a pull of 100 px/s² to the right, for half a second: about (12.5, 50) px.
        var (host, gravity) = Emitter(Exact(c => { c.gravityX = 100; c.lifespan = 2; }), playOnStart: false);
        using (host)
        {
            host.Step();
            gravity.Emit(1);
            Frames(host, 50);
            // Positions are in units of 100 pixels. After 0.5 s, x is 100 × 0.5² / 2 = 12.5 and y
            // is 100 × 0.5 = 50. The tolerance leaves room for moving in steps, which can shift x
            // by about 0.25.
            var p = gravity.GetParticlePosition(0) * 100;
            Near.Equal(new Vector2(12.5f, 50), p, 0.6f);
        }
        // Radius 100 to 0 over one second, half a turn a second from the start angle: half-way, radius 50.
        var (radialHost, radial) = Emitter(Exact(c =>
        {
            c.emitterType = Particle2DEmitterType.RADIAL; c.maxRadius = 100; c.minRadius = 0; c.rotatePerSecond = MathF.PI; c.emitAngle = 0;
        }), playOnStart: false);
        using (radialHost)
        {
            radialHost.Step();
            radial.Emit(1);
            Frames(radialHost, 50);
            var p = radial.GetParticlePosition(0) * 100;
            Assert.Equal(50, p.Length(), 0.6f);
            // Half a second at π radians a second is a quarter turn, counter-clockwise.
            Near.Equal(new Vector2(0, -50), p, 0.6f);       // a quarter turn on from (-100, 0)
        }
    }

    [Fact]
    public void Running_allocates_nothing_once_the_pool_is_made()
    {
        var (host, emitter) = Emitter(new Particle2DConfig { maxParticles = 2000 });
        using var _ = host;
        // Lets the emitter start and make its pool before the allocation counter is read.
        Frames(host, 10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the emitter directly instead of stepping the host, so allocations made elsewhere
        // in a frame do not count.
        for (int i = 0; i < 300; i++) emitter.Simulate(1 / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Without this check, an emitter that had stopped would pass as well.
        Assert.True(emitter.particleCount > 1000);
    }

    [Fact]
    public void Life_colours_follow_the_gradient_over_each_particles_life()
    {
        var (host, emitter) = Emitter(Exact(c =>
        {
            c.enableLifeColor = true;
            c.lifeColors = new ColorGradient(new ColorKey(0, Color.Red), new ColorKey(1, Color.Blue));
        }), playOnStart: false);
        using var _ = host;
        host.Step();
        emitter.Emit(1);
        Frames(host, 50);
        // Half-way between red and blue is 127.5 in each channel. One frame of 0.01 s changes a
        // channel by about 2.5, which the tolerance of 3 covers.
        Near.Equal(new Color32(128, 0, 128, 255), emitter.GetParticleColor(0), 3, "half-way through its life");
    }
}
