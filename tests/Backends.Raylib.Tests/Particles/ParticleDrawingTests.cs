/*
 * Checks that a burst of 200 motionless particles shows at its emitter, leaves two probed pixels
 * elsewhere empty and costs a single batch. The burst is emitted between two host steps; screen
 * and batch count are read after the second, while the rig is still alive.
 */
using System.Numerics;
using Pinwheel.Backends.Raylib.Tests.Painting;
using Pinwheel.Particles;
using Pinwheel.Rendering;

namespace Pinwheel.Backends.Raylib.Tests.Particles;

[Collection(GlCollection.Name)]
public sealed class ParticleDrawingTests(GlThread gl)
{
    [GlFact]
    public void A_burst_is_drawn_around_the_emitter_in_one_draw_and_nowhere_else()
    {
        var (pixels, batches) = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var emitter = new SceneObject("sparkles").AddComponent<ParticleEmitter2D>();
            emitter.Transform.Position = new Vector3(0.8f, -0.5f, 0);          // screen (240, 170) from the top
            emitter.playOnStart = false;
            emitter.config = new Particle2DConfig
            {
                maxParticles = 200, speed = 0, speedVariance = 0, startSize = 20, startSizeVariance = 0, endSize = 20, endSizeVariance = 0,
                emitterXVariance = 20, emitterYVariance = 20, startColor = Color.Green, endColor = Color.Green, lifespan = 5, lifespanVariance = 0,
            };
            emitter.SetSeed(3);
            rig.Host.Step();
            emitter.Emit(200);
            rig.Host.Step();
            // The count belongs to the latest frame, so it is read before anything steps the host
            // again.
            int drawn = rig.Host.Engine.GetSystem<RenderSystem>()!.LastBatchCount;
            return (Pixels.Of(rig.Screen), drawn);
        });
        Pixels.AssertNear(new Color32(0, 255, 0, 255), pixels.AtCanvas(240, 170), where: "the emitter");
        Pixels.AssertNear(new Color32(0, 0, 0, 0), pixels.AtCanvas(160, 120), where: "the screen's centre");
        // Row 120 - 50 = 70 is the emitter's position mirrored in y, so a wrong flip would colour
        // this pixel.
        Pixels.AssertNear(new Color32(0, 0, 0, 0), pixels.AtCanvas(240, 70), where: "above the emitter");
        Assert.Equal(1, batches);
    }
}
