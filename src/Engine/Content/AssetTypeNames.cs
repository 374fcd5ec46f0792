/*
 * Ties stored assets to their loaders by string keys that the registry matches case-sensitively,
 * so changing a value strands bundles already written with it.
 */
namespace Pinwheel.Content;

/// <summary>The type names that bundle indexes and built-in resources give their assets.</summary>
public static class AssetTypeNames
{
    public const string Text = "text";
    public const string Texture = "texture";
    /// <summary>
    /// No file suffix gives this or the sheet type; a texture's import settings select them.
    /// </summary>
    public const string Sprite = "sprite";
    public const string SpriteSheet = "spritesheet";
    public const string Audio = "audio";
    public const string Shader = "shader";
    public const string Material = "material";
    public const string Template = "template";
    public const string Scene = "scene";
    /// <summary>
    /// No file suffix maps to this, so Classify never returns it.
    /// </summary>
    public const string Manifest = "manifest";
    public const string Animation = "animation";
    public const string Mesh = "mesh";
}
