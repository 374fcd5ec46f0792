using Pinwheel.Rendering;

namespace Pinwheel.Content;

/// <summary>The sprites of one sprite sheet, by name, over their shared texture.</summary>
public sealed class SpriteSheet : EngineObject
{
    public SpriteSheet(string name, Texture2D texture, IReadOnlyList<Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        Sprites = sprites;
    }

    public Texture2D Texture { get; }
    /// <summary>In the order the sheet's settings list them.</summary>
    public IReadOnlyList<Sprite> Sprites { get; }

    public Sprite? Find(string spriteName) => Sprites.FirstOrDefault(s => s.Name == spriteName);
}
