using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pinwheel.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted and optionally flipped. Sprites sharing texture and material are drawn in one batch.</summary>
public sealed class SpriteRenderer : Renderer
{
    [ThreadStatic] static Material? _defaultMaterial;
    // Stored, so copies and templates ("_sprite": {"$asset": ...}) carry them.
    [Stored] Sprite? _sprite;
    [Stored] Color _color = Color.White;
    [Stored] bool _flipX, _flipY;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }
    public Color Color { get => _color; set => _color = value; }
    public bool FlipX { get => _flipX; set => _flipX = value; }
    public bool FlipY { get => _flipY; set => _flipY = value; }

    /// <summary>The material of sprite renderers that were given none (the built-in sprite shader).</summary>
    public static Material DefaultMaterial => _defaultMaterial ??= new Material(BuiltinShaders.Sprite) { Name = "Sprite (default)" };

    public override Bounds Bounds => RefreshQuad() ? _worldBounds : new Bounds(Transform.Position, Vector3.Zero);

    internal override void Draw(DrawList list)
    {
        if (!RefreshQuad() || _sprite!.Texture.IsDestroyed) return;
        list.AddSprite(this, _sprite, SharedMaterial ?? DefaultMaterial);
    }

    [InlineArray(4)]
    struct Corners { QuadVertex _first; }

    // The quad in world space and the box around it, built again only when what they come from changed: most
    // sprites stand still, and a frame of thousands of them then only copies quads.
    Corners _quad;
    Bounds _worldBounds;
    Transform? _builtTransform;
    int _builtTransformVersion;
    Sprite? _builtSprite;
    Color _builtColor;
    bool _builtFlipX, _builtFlipY;
    float _builtTextureWidth, _builtTextureHeight;

    /// <summary>Grows each time the quad is built again, so a batch kept on the device can tell its quads are as before.</summary>
    internal int QuadVersion { get; private set; }

    /// <summary>The quad as last built by <see cref="RefreshQuad"/>: bottom left, top left, top right, bottom right (clockwise as seen).</summary>
    internal ReadOnlySpan<QuadVertex> Quad => _quad;

    /// <returns>False when there is no sprite to draw.</returns>
    internal bool RefreshQuad()
    {
        if (_sprite is not { } sprite) return false;
        var transform = Transform;
        var texture = sprite.Texture;
        float tw = texture.Width, th = texture.Height;
        if (transform == _builtTransform && transform.Version == _builtTransformVersion && sprite == _builtSprite && _color == _builtColor
            && _flipX == _builtFlipX && _flipY == _builtFlipY && tw == _builtTextureWidth && th == _builtTextureHeight)
            return true;
        (_builtTransform, _builtTransformVersion, _builtSprite, _builtColor) = (transform, transform.Version, sprite, _color);
        (_builtFlipX, _builtFlipY, _builtTextureWidth, _builtTextureHeight) = (_flipX, _flipY, tw, th);
        QuadVersion++;

        var m = transform.LocalToWorld;
        var origin = new Vector3(m.M41, m.M42, m.M43);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var rect = sprite.Rect;
        float ppu = sprite.PixelsPerUnit;
        var pivot = sprite.Pivot;
        float x0 = -pivot.X / ppu, y0 = -pivot.Y / ppu, x1 = x0 + rect.Width / ppu, y1 = y0 + rect.Height / ppu;
        if (_flipX) (x0, x1) = (-x0, -x1);
        if (_flipY) (y0, y1) = (-y0, -y1);
        float u0 = rect.XMin / tw, v0 = rect.YMin / th, u1 = rect.XMax / tw, v1 = rect.YMax / th;
        Color32 color = _color;
        Vector3 p0 = origin + ax * x0 + ay * y0, p1 = origin + ax * x0 + ay * y1, p2 = origin + ax * x1 + ay * y1, p3 = origin + ax * x1 + ay * y0;
        _quad[0] = new QuadVertex(p0, new Vector2(u0, v0), color);
        _quad[1] = new QuadVertex(p1, new Vector2(u0, v1), color);
        _quad[2] = new QuadVertex(p2, new Vector2(u1, v1), color);
        _quad[3] = new QuadVertex(p3, new Vector2(u1, v0), color);
        // The box around the corners drawn, flipped or not.
        _worldBounds = Bounds.FromMinMax(Vector3.Min(Vector3.Min(p0, p1), Vector3.Min(p2, p3)), Vector3.Max(Vector3.Max(p0, p1), Vector3.Max(p2, p3)));
        return true;
    }
}
