/*
 * Simulates and draws a 2D particle effect on the CPU. Each frame OnUpdate hands the frame time to
 * Simulate, which spawns what is due, ages and moves the live particles and recomputes the bounds;
 * Draw turns the same particles into world-space quads. Live particles fill pool indices 0 to
 * _count - 1, and deaths reorder them, so an index does not identify a particle across steps.
 * Positions, sizes and speeds stay in config pixels relative to the emitter and are divided by
 * pixelsPerUnit only on the way out.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Particles;

/// <summary>
/// Emits and moves 2D particles as a <see cref="Particle2DConfig"/> says and draws them as one batch of quads in
/// the emitter's plane (<see cref="pixelsPerUnit"/> config pixels to the local unit). Particles live in a fixed pool
/// of <c>maxParticles</c>: nothing is allocated while it runs. Emission is maxParticles / lifespan particles a second,
/// for <c>defaultDuration</c> seconds unless looping; <see cref="Emit"/> adds a burst. Time comes from the frame.
/// </summary>
public sealed class ParticleEmitter2D : Renderer
{
    struct Particle
    {
        /// <summary>
        /// Direction is a velocity in pixels per second, not a unit vector: Spawn multiplies the
        /// unit direction by the speed.
        /// </summary>
        public Vector2 Position, Direction;
        public float RadialAcceleration, TangentialAcceleration;
        public float Angle, AnglePerSecond, Radius, RadiusPerSecond;
        public Color Color, ColorPerSecond;
        public float Size, SizePerSecond, Rotation, RotationPerSecond;
        public float TimeLeft, Lifetime;
    }

    Particle2DConfig _config = new();
    Particle[] _particles = [];
    Vertex[] _vertices = [];
    int _count;
    /// <summary>
    /// Seconds not yet turned into particles, and seconds played since the last Play.
    /// </summary>
    float _emitCounter, _elapsed;
    bool _playing = true;
    Random _random = new();
    Bounds _bounds;

    /// <summary>Pixels of the config to one local unit.</summary>
    public float pixelsPerUnit = 100;
    /// <summary>Start playing when the emitter starts.</summary>
    public bool playOnStart = true;

    /// <summary>
    /// Assigning a config drops the live particles and starts playing, even after Stop. Editing
    /// fields of the current config restarts nothing: Simulate and Spawn read them afresh, while
    /// live particles keep the values rolled at their spawn.
    /// </summary>
    public Particle2DConfig config
    {
        get => _config;
        set
        {
            _config = value ?? throw new ArgumentNullException(nameof(value), "an emitter needs a config");
            Restart();
        }
    }

    public int particleCount => _count;
    public bool isPlaying => _playing;
    /// <summary>Still emitting or still showing particles.</summary>
    public bool isAlive => _playing || _count > 0;

    /// <summary>Makes the random spread repeatable.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>Starts emitting from the beginning of the duration.</summary>
    public void Play()
    {
        EnsurePool();
        _playing = true;
        // Only the clocks go back to zero; particles already alive stay.
        _elapsed = 0;
        _emitCounter = 0;
    }

    /// <summary>Stops emitting; the particles alive live their lives out.</summary>
    public void Stop() => _playing = false;

    /// <summary>Takes every particle away at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Restarts from nothing.</summary>
    public void Restart()
    {
        Clear();
        Play();
    }

    /// <summary>Emits up to n particles at once, as far as the pool has room.</summary>
    public void Emit(int n)
    {
        // Works while stopped too, because Simulate moves live particles whether or not the
        // emitter is playing.
        EnsurePool();
        for (int i = 0; i < n && _count < _particles.Length; i++) Spawn(ref _particles[_count++]);
    }

    protected override void OnStart()
    {
        EnsurePool();
        // Playing is on from construction, so only the opposite case needs handling; it also
        // undoes a Play made before the start.
        if (!playOnStart) _playing = false;
    }

    protected override void OnUpdate() => Simulate(SceneObject.Engine.Time.Delta);

    /// <summary>
    /// Matches both arrays to the config's current maxParticles, so a changed limit takes effect at
    /// the next Simulate, Emit or Play. Shrinking cuts off the particles at the highest indices.
    /// The vertices need no copying because Draw rewrites them, four to a particle.
    /// </summary>
    void EnsurePool()
    {
        int max = Math.Max(0, _config.maxParticles);
        if (_particles.Length == max) return;
        Array.Resize(ref _particles, max);
        _vertices = new Vertex[max * 4];
        _count = Math.Min(_count, max);
    }

    /// <summary>Advances emission and every particle by dt seconds.</summary>
    public void Simulate(float dt)
    {
        EnsurePool();
        var c = _config;
        // A lifespan of 0 or less would give no usable rate, so neither emission nor the duration
        // clock advances then.
        if (_playing && c.lifespan > 0)
        {
            float rate = c.maxParticles / c.lifespan;
            _emitCounter += dt;
            // With 500 particles and a lifespan of 2 the rate is 250 a second and the interval
            // 0.004 s. A frame of 0.01 s spawns two and leaves 0.002 s in the counter for the next
            // frame.
            float interval = 1 / rate;
            while (_count < _particles.Length && _emitCounter > interval)
            {
                Spawn(ref _particles[_count++]);
                _emitCounter -= interval;
            }
            // A full pool forgets the time it could not use; otherwise the backlog would burst out
            // as soon as particles died.
            if (_count == _particles.Length) _emitCounter = 0;
            _elapsed += dt;
            if (!c.isLooop && c.defaultDuration >= 0 && _elapsed > c.defaultDuration) _playing = false;
        }
        var gravity = new Vector2(c.gravityX, c.gravityY);
        bool radialMode = c.emitterType == Particle2DEmitterType.RADIAL;
        // The index advances only past survivors: after a death the slot holds the former last
        // particle, which still needs its own step. Particles spawned above are also moved by the
        // full dt here.
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.TimeLeft -= dt;
            if (p.TimeLeft <= 0)
            {
                // The last one takes the place of the one that died.
                p = _particles[--_count];
                continue;
            }
            if (radialMode)
            {
                p.Angle += p.AnglePerSecond * dt;
                p.Radius += p.RadiusPerSecond * dt;
                // The minus signs put the particle opposite its angle: angle 0 and radius 100 give
                // (-100, 0).
                var (sin, cos) = MathF.SinCos(p.Angle);
                p.Position = new Vector2(-cos * p.Radius, -sin * p.Radius);
            }
            else
            {
                // Normalizing a zero vector gives NaN, which would stay in the position for good,
                // so a particle exactly at the emitter gets no radial or tangential pull.
                var radial = p.Position.LengthSquared() > 0 ? Vector2.Normalize(p.Position) : Vector2.Zero;
                var tangential = new Vector2(-radial.Y, radial.X);
                // Velocity is updated before position, so this step's acceleration already affects
                // this step's movement.
                p.Direction += (radial * p.RadialAcceleration + tangential * p.TangentialAcceleration + gravity) * dt;
                p.Position += p.Direction * dt;
            }
            // The argument runs from 0 at birth towards 1 at death; Spawn keeps Lifetime above 0,
            // so the division holds.
            if (c.enableLifeColor && c.lifeColors != null) p.Color = c.lifeColors.Evaluate(1 - p.TimeLeft / p.Lifetime);
            else p.Color += p.ColorPerSecond * dt;
            p.Size = MathF.Max(0, p.Size + p.SizePerSecond * dt);
            p.Rotation += p.RotationPerSecond * dt;
            i++;
        }
        UpdateBounds();
    }

    /// <summary>
    /// The random factor lies from -1 up to but not including 1, so 100 with variance 30 gives 70
    /// to 130. A negative variance covers the same width.
    /// </summary>
    float Spread(float value, float variance) => value + variance * (_random.NextSingle() * 2 - 1);

    Color Spread(Color value, Color variance) => new(
        Math.Clamp(Spread(value.R, variance.R), 0, 1), Math.Clamp(Spread(value.G, variance.G), 0, 1),
        Math.Clamp(Spread(value.B, variance.B), 0, 1), Math.Clamp(Spread(value.A, variance.A), 0, 1));

    /// <summary>
    /// Must set every field, since the slot may hold a dead particle's values. The order of the
    /// Spread calls decides which random number each setting gets, so reordering them changes what
    /// a given seed produces.
    /// </summary>
    void Spawn(ref Particle p)
    {
        var c = _config;
        // The floor matters when the variance exceeds the lifespan: 1 with variance 2 can roll -1.
        // The rates below divide by this value.
        p.Lifetime = p.TimeLeft = MathF.Max(0.0001f, Spread(c.lifespan, c.lifespanVariance));
        float life = p.Lifetime;
        p.Position = new Vector2(Spread(0, c.emitterXVariance), Spread(0, c.emitterYVariance));
        float angle = Spread(c.emitAngle, c.emitAngleVariance);
        var (sin, cos) = MathF.SinCos(angle);
        p.Direction = new Vector2(cos, sin) * Spread(c.speed, c.speedVariance);
        p.RadialAcceleration = Spread(c.radialAcceleration, c.radialAccelerationVariance);
        p.TangentialAcceleration = Spread(c.tangentialAcceleration, c.tangentialAccelerationVariance);
        p.Angle = angle;
        p.AnglePerSecond = Spread(c.rotatePerSecond, c.rotatePerSecondVariance);
        p.Radius = Spread(c.maxRadius, c.maxRadiusVariance);
        // Rates are end minus start over the particle's own life, so the end value is reached just
        // as it dies: radius 100 to 0 in 2 s is -50 a second.
        p.RadiusPerSecond = (Spread(c.minRadius, c.minRadiusVariance) - p.Radius) / life;
        if (c.emitterType == Particle2DEmitterType.RADIAL) p.Position = new Vector2(-cos * p.Radius, -sin * p.Radius);
        var start = Spread(c.startColor, c.startColorVariance);
        var end = Spread(c.endColor, c.endColorVariance);
        p.Color = c.enableLifeColor && c.lifeColors != null ? c.lifeColors.Evaluate(0) : start;
        p.ColorPerSecond = new Color((end.R - start.R) / life, (end.G - start.G) / life, (end.B - start.B) / life, (end.A - start.A) / life);
        p.Size = MathF.Max(0, Spread(c.startSize, c.startSizeVariance));
        p.SizePerSecond = (MathF.Max(0, Spread(c.endSize, c.endSizeVariance)) - p.Size) / life;
        p.Rotation = Spread(c.startRotation, c.startRotationVariance);
        p.RotationPerSecond = c.enableEndRotation ? (Spread(c.endRotation, c.endRotationVariance) - p.Rotation) / life : 0;
    }

    /// <summary>The position of live particle i in the emitter's local space (units).</summary>
    public Vector2 GetParticlePosition(int i) =>
        (uint)i < (uint)_count ? _particles[i].Position / pixelsPerUnit : throw new ArgumentOutOfRangeException(nameof(i), $"{_count} particles are alive");

    /// <summary>The remaining life of live particle i in seconds.</summary>
    public float GetParticleTimeLeft(int i) =>
        (uint)i < (uint)_count ? _particles[i].TimeLeft : throw new ArgumentOutOfRangeException(nameof(i), $"{_count} particles are alive");

    /// <summary>The colour of live particle i.</summary>
    public Color GetParticleColor(int i) =>
        (uint)i < (uint)_count ? _particles[i].Color : throw new ArgumentOutOfRangeException(nameof(i), $"{_count} particles are alive");

    void UpdateBounds()
    {
        var m = Transform.LocalToWorld;
        // Without particles the loop below would leave min and max at their extreme start values,
        // so the box shrinks to the emitter's position.
        if (_count == 0)
        {
            _bounds = new Bounds(Vector3.Transform(Vector3.Zero, m), Vector3.Zero);
            return;
        }
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            // A square's corner is about 0.707 of its side from the centre, so 0.75 covers any
            // rotation: size 100 reaches 70.7 and gets 75.
            var half = new Vector2(p.Size * 0.75f);
            min = Vector2.Min(min, p.Position - half);
            max = Vector2.Max(max, p.Position + half);
        }
        var local = new Bounds(new Vector3((min + max) / 2 / pixelsPerUnit, 0), new Vector3((max - min) / pixelsPerUnit, 0));
        _bounds = local.Transformed(m);
    }

    public override Bounds Bounds => _bounds;

    Texture DrawTexture => _config.texture ?? _config.sprite?.Texture ?? BuiltinTextures.White;

    internal override void Draw(DrawList list)
    {
        if (_count == 0) return;
        var m = Transform.LocalToWorld;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        // An explicit texture wins over the sprite, as in DrawTexture, and is shown whole; only a
        // sprite narrows the coordinates to its rectangle. Pixels 64 to 128 of a 256-wide texture
        // become 0.25 to 0.5.
        if (_config.texture == null && _config.sprite is { } sprite)
        {
            var r = sprite.Rect;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            uv0 = new Vector2(r.XMin / tw, r.YMin / th);
            uv1 = new Vector2(r.XMax / tw, r.YMax / th);
        }
        float scale = 1 / pixelsPerUnit;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var (sin, cos) = MathF.SinCos(p.Rotation);
            float half = p.Size * 0.5f * scale;
            // Half the quad's side along its own turned x and y axes, in local units; the corners
            // are the centre plus or minus these.
            var ax = new Vector2(cos, sin) * half;
            var ay = new Vector2(-sin, cos) * half;
            var centre = p.Position * scale;
            Color32 color = p.Color;
            int at = i * 4;
            // Bottom left, top left, top right, bottom right: clockwise as seen.
            Put(at, Vector3.Transform(new Vector3(centre - ax - ay, 0), m), new Vector2(uv0.X, uv0.Y), color);
            Put(at + 1, Vector3.Transform(new Vector3(centre - ax + ay, 0), m), new Vector2(uv0.X, uv1.Y), color);
            Put(at + 2, Vector3.Transform(new Vector3(centre + ax + ay, 0), m), new Vector2(uv1.X, uv1.Y), color);
            Put(at + 3, Vector3.Transform(new Vector3(centre + ax - ay, 0), m), new Vector2(uv1.X, uv0.Y), color);
        }
        // Passes _count because vertices beyond _count * 4 are left over from earlier draws or
        // never written.
        list.AddQuads(this, _vertices, _count, DrawTexture, SharedMaterial ?? SpriteRenderer.DefaultMaterial);
    }

    void Put(int i, Vector3 position, Vector2 uv, Color32 color)
    {
        ref var v = ref _vertices[i];
        v.Position = position;
        v.TexCoord = uv;
        v.Normal = new Vector3(0, 0, -1);
        v.Color = color;
    }
}
