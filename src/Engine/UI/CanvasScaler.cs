using System.Numerics;

namespace Pinwheel.UI;

public enum CanvasScaleMode
{
    /// <summary>The canvas keeps the scale factor set here whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The canvas is scaled so that the reference resolution fills the screen, by width, by height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets the scale factor of the root canvas on its object every frame. Scaling with the screen size blends
/// the width and height ratios geometrically: match 0 follows the width, 1 the height, 0.5 sits between so
/// that a screen twice as wide and half as high keeps the scale of the reference.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [Stored] CanvasScaleMode _scaleMode;
    [Stored] float _scaleFactor = 1;
    [Stored] Vector2 _referenceResolution = new(800, 600);
    [Stored] float _matchWidthOrHeight;
    [Stored] float _referencePixelsPerUnit = 100;

    public CanvasScaleMode ScaleMode { get => _scaleMode; set => _scaleMode = value; }

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "scale factor must be positive");
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "reference resolution must be positive");
    }

    /// <summary>0 matches the width, 1 the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "reference pixels per unit must be positive");
    }

    /// <summary>The scale factor for a screen of this many pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenPixels)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        if (!(screenPixels.X > 0 && screenPixels.Y > 0)) return 1;
        float logWidth = MathF.Log2(screenPixels.X / _referenceResolution.X);
        float logHeight = MathF.Log2(screenPixels.Y / _referenceResolution.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
    }

    protected override void OnEnable()
    {
        if (GetComponent<Canvas>() is { IsActiveAndEnabled: true, IsRootCanvas: true } canvas) canvas.PlaceOnScreen();
    }

    internal void Apply(Canvas canvas)
    {
        canvas.ScaleFactor = ComputeScaleFactor(canvas.PixelSize);
        canvas.ReferencePixelsPerUnit = _referencePixelsPerUnit;
    }
}
