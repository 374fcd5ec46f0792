using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>
/// A text label: font, size, colour, alignment, wrapping and line spacing, with rich-text tags (see
/// <see cref="RichText"/>). A tap on the characters of an &lt;a href=...&gt; tag raises <see cref="OnLinkClick"/>
/// with the tag's target. Glyphs are rendered at the canvas's screen resolution, so text stays sharp on scaled canvases.
/// </summary>
public sealed class Label : Graphic, ILayoutElement, IPointerClickHandler
{
    [Stored] string _text = "";
    [Stored] Font? _font;
    [Stored] int _fontSize = 14;
    [Stored] TextAnchor _alignment = TextAnchor.UpperLeft;
    [Stored] HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [Stored] VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [Stored] float _lineSpacing = 1;
    [Stored] bool _richText = true;
    [Stored] UiEvent<string> _onLinkClick = new();

    readonly TextLayout _layout = new();
    readonly TextLayout _measure = new();
    StyledText? _styled;
    int _builtAtlasVersion = -1;
    float _builtScale = -1;
    bool _warnedNoFont;

    public string Text
    {
        get => _text;
        set => Change(ref _text, value ?? "", styleChanged: true);
    }

    /// <summary>Null: <see cref="UI.Font.Default"/>.</summary>
    public Font? Font { get => _font; set => Change(ref _font, value, styleChanged: false); }

    public int FontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "font size must be positive"), styleChanged: false);
    }

    public TextAnchor Alignment { get => _alignment; set => Change(ref _alignment, value, styleChanged: false); }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => Change(ref _horizontalOverflow, value, styleChanged: false); }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => Change(ref _verticalOverflow, value, styleChanged: false); }
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => Change(ref _lineSpacing, value, styleChanged: false); }
    /// <summary>False: tags are shown as they are written.</summary>
    public bool SupportRichText { get => _richText; set => Change(ref _richText, value, styleChanged: true); }

    /// <summary>Raised with the link's target (the href of its tag) when a link is tapped.</summary>
    public UiEvent<string> OnLinkClick => _onLinkClick;

    public Font? ActiveFont => _font ?? Font.Default;
    public override Texture? MainTexture => ActiveFont?.Texture;

    /// <summary>The characters and links of the text after reading its tags.</summary>
    public StyledText Styled => _styled ??= RichText.Parse(_text, _richText);

    /// <summary>The layout of the current mesh (built first when out of date).</summary>
    public TextLayout Layout
    {
        get
        {
            _ = Mesh;
            return _layout;
        }
    }

    float PixelsPerUnit => Canvas?.RootCanvas.ScaleFactor ?? 1;

    void Change<T>(ref T field, T value, bool styleChanged)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (styleChanged) _styled = null;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override bool MeshNeedsRebuild =>
        ActiveFont is { } font && (font.AtlasVersion != _builtAtlasVersion || PixelsPerUnit != _builtScale);

    protected override void PopulateMesh(UiMesh mesh)
    {
        if (ActiveFont is not { } font)
        {
            if (!_warnedNoFont && _text.Length > 0)
            {
                _warnedNoFont = true;
                Log.Warning("TEXT", $"label '{Name}' has no font and no default font is installed; its text is not drawn");
            }
            return;
        }
        float scale = PixelsPerUnit;
        _layout.Build(Styled, Settings(font, scale, _horizontalOverflow), RectTransform.Rect);
        _layout.AddToMesh(mesh, scale);
        _builtAtlasVersion = font.AtlasVersion;
        _builtScale = scale;
    }

    TextSettings Settings(Font font, float scale, HorizontalWrapMode wrap) =>
        new(font, _fontSize, Color, _alignment, wrap, _verticalOverflow, _lineSpacing, scale);

    /// <summary>The target of the link at a screen point, or null.</summary>
    public string? LinkAt(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local)) return null;
        int link = Layout.LinkAt(local);
        return link >= 0 ? Styled.Links[link] : null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled) return;
        if (LinkAt(eventData.Position, eventData.PressEventCamera) is { } href) _onLinkClick.Invoke(href);
    }

    // ---- layout: the text's own size ----

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>The width of the text on one line (but for its line feeds).</summary>
    public float PreferredWidth => Measure(HorizontalWrapMode.Overflow, new Rect(0, 0, 0, float.PositiveInfinity)).X;

    /// <summary>The height of the text wrapped to the current width.</summary>
    public float PreferredHeight => Measure(_horizontalOverflow, new Rect(0, 0, RectTransform.Rect.Width, float.PositiveInfinity)).Y;

    Vector2 Measure(HorizontalWrapMode wrap, Rect rect)
    {
        if (ActiveFont is not { } font) return Vector2.Zero;
        _measure.Build(Styled, Settings(font, PixelsPerUnit, wrap) with { VerticalOverflow = VerticalWrapMode.Overflow }, rect);
        return _measure.Size;
    }
}
