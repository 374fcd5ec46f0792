/*
 * Compares whole rendered frames with stored reference pictures. Each test builds its scene inside
 * gl.Run and reads the rig's screen back there, before the rig's using scope ends, then compares
 * the image outside. In the flower test four painters share one rig and one brush and take their
 * strokes in turn, with a frame stepped before each point. The sparkle test relies on a fixed seed
 * and a fixed number of frames.
 */
using System.Numerics;
using Pinwheel.Particles;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.Tests;
using static Pinwheel.Backends.Raylib.Tests.Painting.PaintRig;

namespace Pinwheel.Backends.Raylib.Tests.Painting;

/// <summary>
/// Whole frames of colouring against checked-in pictures: one flower picture coloured half-way in each mode, and a
/// burst of particles. A wrong flip, blend or reveal shows as a changed picture.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class PaintingPictureTests(GlThread gl)
{
    const int Size = 96;

    /// <summary>A 96 × 96 flower: yellow heart, petals in a ring of colours, sky around them.</summary>
    static Texture2D Flower(bool grey = false)
    {
        var t = new Texture2D(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // The centre is midway between pixels 0 and 95, which keeps the flower symmetric
                // on an even-sized picture.
                var d = new Vector2(x - 47.5f, y - 47.5f);
                float r = d.Length(), angle = MathF.Atan2(d.Y, d.X);
                // The petal edge swings six times round between radius 32 and 44, so sky remains
                // on every side. Atan2's range of -π to π becomes a hue of 0 to 1, and both ends
                // are red, which hides the seam.
                Color c = r < 12 ? new Color(1, 0.85f, 0.1f, 1)
                    : r < 38 + 6 * MathF.Cos(angle * 6) ? Hue(angle / (2 * MathF.PI) + 0.5f)
                    : new Color(0.55f, 0.8f, 1, 1);
                // Contrast is halved and lifted: the heart's mean of 0.65 becomes 0.775, and
                // nothing falls below 0.45.
                if (grey) { float l = (c.R + c.G + c.B) / 3 * 0.5f + 0.45f; c = new Color(l, l, l, 1); }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;

        static Color Hue(float h)
        {
            // Each channel is a clamped ramp: h = 1/3 gives h * 6 = 2, hence r 0, g 1, b 0, pure
            // green.
            float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
            return new Color(r, g, b, 1);
        }
    }

    /// <summary>Zigzags over the left half of a 96-pixel picture centred on (cx, cy) world units: screen points.</summary>
    static IEnumerable<Vector3> HalfZigzag(float cx, float cy)
    {
        for (int i = 0; i <= 8; i++)
        {
            // Nine points run from 44 pixels below the centre to 44 above, with x switching
            // between -44 and -2. The factor 100 turns world units into At's pixel offsets.
            float y = -44 + i * 11;
            yield return At(cx * 100 + (i % 2 == 0 ? -44 : -2), cy * 100 + y);
        }
    }

    static void Behind(Texture2D picture, Vector3 at)
    {
        var sprite = new SceneObject("outline").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(picture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
        sprite.SortingOrder = -1;
        sprite.Transform.Position = at;
    }

    /// <summary>
    /// The position given here has to equal the centre later passed to HalfZigzag, or the strokes
    /// miss the page.
    /// </summary>
    static RenderTexturePainter PagePainter(RenderTexturePainter.PaintType type, bool vector, Vector3 at, Texture pen, Action<RenderTexturePainter>? setUp = null) =>
        NewPainter("page", type, vector, pen, p =>
        {
            p.Transform.Position = at;
            setUp?.Invoke(p);
        });

    [GlFact]
    public void A_flower_coloured_half_way_in_each_mode_matches_its_picture()
    {
        var image = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var flower = Flower();
            var grey = Flower(grey: true);
            var brush = Disc(14);
            // The centres lie 80 and 60 pixels off the screen's middle, so the 96-pixel pictures
            // stay 64 pixels apart across and 24 down.
            var topLeft = new Vector3(-0.8f, 0.6f, 0);
            var topRight = new Vector3(0.8f, 0.6f, 0);
            var bottomLeft = new Vector3(-0.8f, -0.6f, 0);
            var bottomRight = new Vector3(0.8f, -0.6f, 0);

            // Top left: reveal, vector strokes.
            var reveal = PagePainter(RenderTexturePainter.PaintType.Scribble, true, topLeft, brush, p => p.sourceTexture = flower);
            // Top right: blue stamps over the grey outline.
            Behind(grey, topRight);
            var line = PagePainter(RenderTexturePainter.PaintType.DrawLine, false, topRight, brush, p =>
            {
                p.canvasWidth = p.canvasHeight = Size;
                p.penColor = new Color(0.1f, 0.3f, 0.9f, 1);
                p.drawLerpDamp = 0.1f;
            });
            // Bottom left: a colourful vector line over the outline, colours drifting as frames pass.
            Behind(grey, bottomLeft);
            var colourful = PagePainter(RenderTexturePainter.PaintType.DrawColorfulLine, true, bottomLeft, brush, p =>
            {
                p.canvasWidth = p.canvasHeight = Size;
                p.paintColorful = [Color.Red, new Color(1, 0.8f, 0, 1), new Color(0, 0.7f, 0.2f, 1), new Color(0.2f, 0.3f, 1, 1)];
                p.colorChangeRate = 4;
            });
            // Bottom right: a picture on a quad with its collider, coloured by ray casts (the picture painter).
            var o = new SceneObject("picture");
            o.Transform.Position = bottomRight;
            o.AddComponent<MeshFilter>();
            // Renderer and painter get the same material object, so what the painter sets on it
            // shows on the quad.
            var canvasMat = new Material(ScribbleShader);
            o.AddComponent<MeshRenderer>().SharedMaterial = canvasMat;
            var collider = o.AddComponent<MeshCollider>();
            var picture = o.AddComponent<Painter>();
            SetStored(picture, "m_renderTexWidth", Size);
            SetStored(picture, "m_renderTexHeight", Size);
            picture.m_colliders = [collider];
            picture.sourceTex = flower;
            picture.penMat = new Material(PaintShader) { MainTexture = brush };
            picture.canvasMat = canvasMat;
            o.AddComponent<ResizePainterQuad>();
            rig.Host.Step();
            picture.Init();

            // Painter.Drawing also needs a target texture, so lambdas give all four painters one
            // shape; renderTexture is read at each draw, not when the table is built.
            var strokes = new (Vector3 At, Action<Vector3> Draw, Action End)[]
            {
                (topLeft, p => reveal.Drawing(p, rig.Camera), reveal.EndDraw),
                (topRight, p => line.Drawing(p, rig.Camera), line.EndDraw),
                (bottomLeft, p => colourful.Drawing(p, rig.Camera), colourful.EndDraw),
                (bottomRight, p => picture.Drawing(p, rig.Camera, picture.renderTexture!), picture.EndDraw),
            };
            foreach (var (at, draw, end) in strokes)
            {
                foreach (var point in HalfZigzag(at.X, at.Y))
                {
                    // Colours drift with frame time, so each point gets its own frame: nine points
                    // make 0.45 s per painter.
                    rig.Host.Step(0.05);
                    draw(point);
                }
                end();
            }
            // The last point is drawn after the loop's last frame, so one more frame is needed to
            // bring it to the screen.
            rig.Host.Step();
            return RgbaImage.Of(rig.Screen);
        });
        ReferenceImage.AssertMatches(image, "flower-coloured-half-way", tolerance: 4, maxDifferingPixels: 40);
    }

    [GlFact]
    public void A_burst_of_sparkles_matches_its_picture()
    {
        var image = gl.Run(() =>
        {
            using var rig = new PaintRig();
            var emitter = new SceneObject("sparkles").AddComponent<ParticleEmitter2D>();
            emitter.playOnStart = false;
            emitter.config = new Particle2DConfig
            {
                texture = Disc(16), maxParticles = 300, lifespan = 1.2f, lifespanVariance = 0.4f, emitAngle = 0, emitAngleVariance = MathF.PI,
                speed = 90, speedVariance = 40, gravityY = -60, startSize = 18, startSizeVariance = 6, endSize = 4, endSizeVariance = 2,
                startColor = new Color(1, 0.9f, 0.3f, 1), startColorVariance = new Color(0, 0.1f, 0.3f, 0), endColor = new Color(1, 0.2f, 0.6f, 0.3f),
            };
            // Seeding before Emit makes the random spreads below repeat from run to run.
            emitter.SetSeed(11);
            rig.Host.Step();
            emitter.Emit(300);
            // Thirty frames make 0.5 s, short of the shortest life of 1.2 - 0.4 = 0.8 s, so the
            // picture is taken before particles expire.
            for (int i = 0; i < 30; i++) rig.Host.Step(1 / 60.0);
            return RgbaImage.Of(rig.Screen);
        });
        ReferenceImage.AssertMatches(image, "sparkle-burst", tolerance: 4, maxDifferingPixels: 40);
    }
}
