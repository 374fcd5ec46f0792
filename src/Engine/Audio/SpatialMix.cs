using System.Numerics;

namespace Pinwheel.Audio;

/// <summary>
/// Gain and pan of a source heard from the listener: the gain falls as min distance / distance between the
/// min and max distances (flat outside them), the pan follows the side of the listener the source is on.
/// The spatial blend fades between that and plain 2D sound (gain 1, centre).
/// </summary>
static class SpatialMix
{
    public static (float Gain, float Pan) Compute(Vector3 source, Transform? listener, float spatialBlend, float minDistance, float maxDistance)
    {
        float blend = Math.Clamp(spatialBlend, 0, 1);
        if (blend == 0 || listener is null) return (1, 0);
        var offset = source - listener.Position;
        float distance = offset.Length();
        float min = Math.Max(minDistance, 1e-3f);
        float max = Math.Max(maxDistance, min);
        float gain = min / Math.Max(min, Math.Min(distance, max));
        float side = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, listener.Right), -1, 1) : 0;
        return (1 + (gain - 1) * blend, side * blend);
    }
}
