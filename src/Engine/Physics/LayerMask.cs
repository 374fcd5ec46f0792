namespace Pinwheel.Physics;

/// <summary>Layer masks for physics queries: bit n selects scene objects on layer n (0 to 31).</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    /// <summary>The mask that selects exactly the given layers.</summary>
    public static int Of(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "a layer is 0 to 31");
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Includes(int mask, int layer) => (mask & (1 << layer)) != 0;
}
