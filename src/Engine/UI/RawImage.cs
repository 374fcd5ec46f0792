/*
 * Feeds one textured quad to the UI renderer and reports the shown part's size in texels to the
 * layout. Both depend on the texture and its coordinates, so a real change to either marks mesh
 * and layout dirty, while assigning an equal value does nothing.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>Draws a texture (or a plain colour without one) over its rectangle, showing the part given by <see cref="UVRect"/>.</summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    [Stored] Texture? _texture;
    [Stored] Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set { if (_texture != value) { _texture = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>The texture coordinates shown: (0, 0, 1, 1) is the whole texture.</summary>
    public Rect UVRect
    {
        get => _uvRect;
        set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    public override Texture? MainTexture => _texture;

    protected override void PopulateMesh(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        mesh.AddRect(new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax),
            new Vector2(_uvRect.XMin, _uvRect.YMin), new Vector2(_uvRect.XMax, _uvRect.YMax), Color);
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    /// <summary>
    /// A texture 256 wide shown with a UV width of 0.5 prefers 128.
    /// </summary>
    public float PreferredWidth => _texture is null ? 0 : _texture.Width * _uvRect.Width;
    public float PreferredHeight => _texture is null ? 0 : _texture.Height * _uvRect.Height;
    /// <summary>
    /// LayoutUtility skips negative values, so another element on the object can supply the
    /// flexible size.
    /// </summary>
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
