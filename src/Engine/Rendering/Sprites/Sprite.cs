using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>How a sprite's geometry follows its picture. Tight outlines are not built: they fall back to the full rectangle.</summary>
public enum SpriteMeshType { FullRect = 0, Tight = 1 }

/// <summary>
/// A rectangle of a texture (pixels, origin bottom left) with a pivot, drawn at <see cref="PixelsPerUnit"/>
/// pixels per world unit.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, SpriteMeshType meshType)
    {
        Texture = texture;
        Rect = rect;
        NormalizedPivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Extrude = extrude;
        MeshType = meshType;
        Name = texture.Name;
    }

    /// <param name="pivot">Fraction of the rectangle, (0.5, 0.5) is its centre.</param>
    /// <exception cref="ArgumentException">The rectangle leaves the texture or the scale is not positive.</exception>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100,
        uint extrude = 0, SpriteMeshType meshType = SpriteMeshType.Tight)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) throw new ArgumentException($"pixels per unit must be positive, not {pixelsPerUnit}", nameof(pixelsPerUnit));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.XMin < 0 || rect.YMin < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"sprite rectangle {rect} does not lie inside the {texture.Width}x{texture.Height} texture '{texture.Name}'", nameof(rect));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, extrude, meshType);
    }

    public Texture2D Texture { get; }
    /// <summary>The rectangle inside the texture, in pixels, origin bottom left.</summary>
    public Rect Rect { get; }
    public Rect TextureRect => Rect;
    public Vector2 NormalizedPivot { get; }
    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 Pivot => NormalizedPivot * Rect.Size;
    public float PixelsPerUnit { get; }
    public uint Extrude { get; }
    public SpriteMeshType MeshType { get; }

    /// <summary>The quad in local units around the pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            var min = -Pivot / PixelsPerUnit;
            var size = Rect.Size / PixelsPerUnit;
            return new Bounds(new Vector3(min + size / 2, 0), new Vector3(size, 0));
        }
    }

    /// <summary>Corners in local units: bottom left, top left, top right, bottom right (clockwise as seen).</summary>
    public Vector2[] Vertices
    {
        get
        {
            var min = -Pivot / PixelsPerUnit;
            var max = min + Rect.Size / PixelsPerUnit;
            return [min, new(min.X, max.Y), max, new(max.X, min.Y)];
        }
    }

    /// <summary>Texture coordinates of <see cref="Vertices"/>.</summary>
    public Vector2[] UV
    {
        get
        {
            var t = Texture;
            Vector2 min = new(Rect.XMin / t.Width, Rect.YMin / t.Height), max = new(Rect.XMax / t.Width, Rect.YMax / t.Height);
            return [min, new(min.X, max.Y), max, new(max.X, min.Y)];
        }
    }

    public static readonly ushort[] Triangles = [0, 1, 2, 2, 3, 0];
}
