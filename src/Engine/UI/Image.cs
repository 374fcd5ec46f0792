using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-sliced: the sprite's borders keep their size, the edges stretch along, the centre both ways.</summary>
    Sliced,
}

/// <summary>
/// Draws a sprite (or plain colour without one) over its rectangle. Sprite pixels map to canvas units by
/// the sprite's pixels per unit over the canvas's reference pixels per unit (100 and 100: one to one).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [Stored] Sprite? _sprite;
    [Stored] ImageType _type;
    [Stored] bool _fillCenter = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type != value) { _type = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>Sliced images only: false leaves the middle of the nine slices out (a frame).</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } }
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit => (_sprite?.PixelsPerUnit ?? 100) / (Canvas?.RootCanvas.ReferencePixelsPerUnit ?? 100);

    bool IsSliced => _type == ImageType.Sliced && _sprite is { Border: var b } && b != Vector4.Zero;

    /// <summary>Makes the rectangle the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = _sprite.Rect.Size / PixelsPerUnit;
    }

    protected override void PopulateMesh(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        Color32 color = Color;
        if (_sprite is null)
        {
            mesh.AddRect(new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMax, rect.YMax), Vector2.Zero, Vector2.One, color);
            return;
        }
        var texel = new Vector2(1f / _sprite.Texture.Width, 1f / _sprite.Texture.Height);
        var s = _sprite.Rect;
        var uvMin = new Vector2(s.XMin, s.YMin) * texel;
        var uvMax = new Vector2(s.XMax, s.YMax) * texel;
        if (!IsSliced)
        {
            mesh.AddRect(new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMax, rect.YMax), uvMin, uvMax, color);
            return;
        }
        AddSliced(mesh, rect, _sprite.Border, uvMin, uvMax, texel, color);
    }

    void AddSliced(UiMesh mesh, Rect rect, Vector4 border, Vector2 uvMin, Vector2 uvMax, Vector2 texel, Color32 color)
    {
        // Borders in canvas units, shrunk together when the rectangle is smaller than both of them.
        var edge = border / PixelsPerUnit;
        float shrinkX = edge.X + edge.Z > rect.Width && edge.X + edge.Z > 0 ? rect.Width / (edge.X + edge.Z) : 1;
        float shrinkY = edge.Y + edge.W > rect.Height && edge.Y + edge.W > 0 ? rect.Height / (edge.Y + edge.W) : 1;
        Span<float> x = [rect.XMin, rect.XMin + edge.X * shrinkX, rect.XMax - edge.Z * shrinkX, rect.XMax];
        Span<float> y = [rect.YMin, rect.YMin + edge.Y * shrinkY, rect.YMax - edge.W * shrinkY, rect.YMax];
        Span<float> u = [uvMin.X, uvMin.X + border.X * texel.X, uvMax.X - border.Z * texel.X, uvMax.X];
        Span<float> v = [uvMin.Y, uvMin.Y + border.Y * texel.Y, uvMax.Y - border.W * texel.Y, uvMax.Y];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (!_fillCenter && i == 1 && j == 1) continue;
                mesh.AddRect(new Vector2(x[i], y[j]), new Vector2(x[i + 1], y[j + 1]), new Vector2(u[i], v[j]), new Vector2(u[i + 1], v[j + 1]), color);
            }
    }

    // ---- layout: the sprite's size (sliced: its borders) is the preferred size ----

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => PreferredSize.X;
    public float PreferredHeight => PreferredSize.Y;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    Vector2 PreferredSize
    {
        get
        {
            if (_sprite is null) return Vector2.Zero;
            if (IsSliced) return new Vector2(_sprite.Border.X + _sprite.Border.Z, _sprite.Border.Y + _sprite.Border.W) / PixelsPerUnit;
            return _sprite.Rect.Size / PixelsPerUnit;
        }
    }
}
