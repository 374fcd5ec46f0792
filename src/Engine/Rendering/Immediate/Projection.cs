using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>
/// Projection matrices in the engine's convention: System.Numerics row vectors (v * M), camera space
/// looking down -z, clip depth -1..1, clip y up.
/// </summary>
public static class Projection
{
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2 / (right - left), 0, 0, 0,
        0, 2 / (top - bottom), 0, 0,
        0, 0, -2 / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <param name="fieldOfView">Vertical, in degrees.</param>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Pixel coordinates of a W×H target with the origin at the top left and y down.</summary>
    public static Matrix4x4 Pixels(float width, float height) => Orthographic(0, width, height, 0, -1, 1);
}
