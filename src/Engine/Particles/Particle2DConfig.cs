using Pinwheel.Rendering;

namespace Pinwheel.Particles;

public enum Particle2DEmitterType { GRAVITY = 0, RADIAL = 1 }

/// <summary>
/// The settings of a 2D particle emitter, in the units particle designers use: pixels, pixels per second, radians,
/// seconds; "variance" fields widen a value by up to that much either way. Gravity mode moves particles by speed,
/// gravity and radial and tangential accelerations; radial mode turns them around the emitter while their radius
/// goes from <see cref="maxRadius"/> to <see cref="minRadius"/>.
/// </summary>
public sealed class Particle2DConfig
{
    public Sprite? sprite;
    public Texture? texture;
    public Particle2DEmitterType emitterType = Particle2DEmitterType.GRAVITY;
    public int maxParticles = 500;
    public float emitterXVariance, emitterYVariance;
    /// <summary>Seconds of emission when not looping; below 0 emits for ever.</summary>
    public float defaultDuration = 1;
    public bool isLooop = true;
    public float lifespan = 2, lifespanVariance = 1.9f;
    public float startSize = 70, startSizeVariance = 49.53f;
    public float endSize = 10, endSizeVariance = 5;
    public float emitAngle = -4.7123f, emitAngleVariance = -0.0349f;
    public float startRotation, startRotationVariance;
    public bool enableEndRotation = true;
    public float endRotation, endRotationVariance;
    public float speed = 100, speedVariance = 30;
    public float gravityX, gravityY;
    public float radialAcceleration, radialAccelerationVariance;
    public float tangentialAcceleration, tangentialAccelerationVariance;
    public float maxRadius = 100, maxRadiusVariance;
    public float minRadius, minRadiusVariance;
    public float rotatePerSecond, rotatePerSecondVariance;
    public Color startColor = new(1, 0.3593508f, 0, 0.61960787f);
    public Color startColorVariance = new(0, 0, 0, 0);
    public Color endColor = new(1, 0.3593508f, 0, 1);
    public Color endColorVariance = new(0, 0, 0, 0);
    /// <summary>Colour over life from <see cref="lifeColors"/> instead of start to end colour.</summary>
    public bool enableLifeColor;
    public ColorGradient? lifeColors;
}

/// <summary>Colours at times 0 to 1, blended linearly between neighbouring keys.</summary>
public sealed class ColorGradient
{
    public ColorGradient() { }

    public ColorGradient(params ColorKey[] keys) => this.keys = keys;

    /// <summary>In order of time.</summary>
    public ColorKey[] keys = [];

    public Color Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return Color.White;
        if (time <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
            if (time <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return Color.Lerp(k[i - 1].color, k[i].color, span > 0 ? (time - k[i - 1].time) / span : 1);
            }
        return k[^1].color;
    }
}

public record struct ColorKey(float time, Color color);
