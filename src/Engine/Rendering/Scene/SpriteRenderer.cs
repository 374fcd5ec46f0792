using System.Numerics;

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

    public override Bounds Bounds => Sprite is { } s ? s.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, Vector3.Zero);

    internal override void Draw(DrawList list)
    {
        if (Sprite is not { } sprite || sprite.Texture.IsDestroyed) return;
        list.AddSprite(this, sprite, SharedMaterial ?? DefaultMaterial);
    }
}
