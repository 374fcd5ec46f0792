using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>A set of check points laid over a picture, in the painter's local space (100 pixels to the unit).</summary>
public abstract class CheckPointData
{
    /// <summary>The grid step in pixels the points were made with.</summary>
    public Vector2 gridSize;
    public List<Vector2>? checkPoints;
}

/// <summary>The check points of a <see cref="RenderTexturePainter"/>'s picture.</summary>
public sealed class ScribbleCheckData : CheckPointData;

/// <summary>The check points of a <see cref="Painter"/>'s picture.</summary>
public sealed class PainterCheckData : CheckPointData
{
    /// <summary>For the game logic: the picture is flat (true) or a model.</summary>
    public bool twoDOrThreeD = true;
}

/// <summary>
/// Measures how much of a picture has been painted, from the pointer positions fed to its painter (never from the
/// pixels): brush input removes the check points near its path, and the progress is the share removed. A point is
/// near when closer than 0.375 of the smaller stamp side; strokes step by half that side.
/// </summary>
public abstract class CheckPointChecker<TPainter, TData> : Behaviour
    where TPainter : Component
    where TData : CheckPointData, new()
{
    public TData? checkData;
    /// <summary>Work on a copy of the points (true), or on the record's own list (false), which then keeps the removals.</summary>
    public bool canResetData;

    TPainter? _painter;
    bool _isDown;
    Vector3 _prevMousePosition;
    Vector2 _lerpSize;
    int _totalCount;
    List<Vector2> _checkPoints = [];
    List<Vector2> _removePoints = [];

    protected CheckPointChecker(bool canResetData) => this.canResetData = canResetData;

    public TPainter? painter => _painter;

    /// <summary>The share of the points removed; 1 when there is nothing to paint.</summary>
    public float Progress => _totalCount == 0 ? 1 : 1 - (float)_checkPoints.Count / _totalCount;

    /// <summary>The painter's pen and brush scale, when it has a pen.</summary>
    protected abstract (Texture? Pen, float BrushScale) PenOf(TPainter painter);

    float Radius => 0.75f * MathF.Min(_lerpSize.X, _lerpSize.Y);

    protected override void OnStart()
    {
        _painter = GetComponent<TPainter>();
        Reset();
    }

    /// <summary>Starts the measurement again from the check data.</summary>
    public void Reset()
    {
        if (checkData != null)
        {
            checkData.checkPoints ??= [];
            _totalCount = checkData.checkPoints.Count;
            _checkPoints = canResetData ? [.. checkData.checkPoints] : checkData.checkPoints;
            _removePoints = [];
        }
        if (_painter != null && PenOf(_painter) is ({ } pen, var scale))
            _lerpSize = new Vector2(0.005f * scale * pen.Width, 0.005f * scale * pen.Height);
    }

    /// <summary>
    /// Makes check points from a picture's alpha: one on every grid step (a quarter of the scaled pen) whose alpha is
    /// above minAlpha, centred like the picture on its quad.
    /// </summary>
    public void SetDataByTexture(Texture2D texture, Texture penTexture, float brushScale, byte minAlpha)
    {
        int sx = (int)(penTexture.Width * brushScale * 0.25f), sy = (int)(penTexture.Height * brushScale * 0.25f);
        if (sx < 1 || sy < 1)
            throw new ArgumentException($"a pen of {penTexture.Width} × {penTexture.Height} at scale {brushScale} gives a grid step below one pixel", nameof(penTexture));
        var data = new TData { checkPoints = [], gridSize = new Vector2(sx, sy) };
        checkData = data;
        var raw = texture.GetRawTextureData();
        int alphaByte = texture.Format == TextureFormat.ARGB32 ? 0 : 3;
        int w = texture.Width, h = texture.Height;
        for (int r = 0; r < h; r += sy)
            for (int c = 0; c < w; c += sx)
                if (raw[(r * w + c) * 4 + alphaByte] > minAlpha)
                    data.checkPoints.Add(new Vector2((c - w / 2) * 0.01f, (r - h / 2) * 0.01f));
        Reset();
    }

    Vector2 TouchPosition(Vector3 screenPos, Camera? camera)
    {
        camera ??= Camera.Main ?? throw new InvalidOperationException("no camera: pass one or tag a camera MainCamera");
        var local = Transform.InverseTransformPoint(camera.ScreenToWorldPoint(screenPos));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Removes the points around one touch (moving them aside), or with isReverse puts such points back.</summary>
    public void ClickDraw(Vector3 screenPos, Camera? camera = null, bool isReverse = false)
    {
        var q = TouchPosition(screenPos, camera);
        var (from, to) = isReverse ? (_removePoints, _checkPoints) : (_checkPoints, _removePoints);
        float r = Radius;
        for (int i = 0; i < from.Count;)
        {
            if (Vector2.Distance(from[i], q) < r)
            {
                to.Add(from[i]);
                from.RemoveAt(i);
            }
            else i++;
        }
    }

    /// <summary>Whether a touch would remove (or with isReverse restore) at least one point.</summary>
    public bool CheckPosValid(Vector3 screenPos, Camera? camera = null, bool isReverse = false)
    {
        var q = TouchPosition(screenPos, camera);
        float r = Radius;
        foreach (var p in isReverse ? _removePoints : _checkPoints)
            if (Vector2.Distance(p, q) < r) return true;
        return false;
    }

    /// <summary>One stroke point: the points along the segment from the previous one are removed for good.</summary>
    public void Drawing(Vector3 screenPos, Camera? camera = null)
    {
        var c = new Vector3(TouchPosition(screenPos, camera), 0);
        if (!_isDown)
        {
            _isDown = true;
            _prevMousePosition = c;
        }
        var a = _prevMousePosition;
        float d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(c.X, c.Y));
        float step = MathF.Min(_lerpSize.X, _lerpSize.Y), r = Radius;
        if (d > 0 && step > 0)
            for (float t = 0; t < d; t += step)
            {
                var centre = Vector3.Lerp(a, c, t / d);
                var q = new Vector2(centre.X, centre.Y);
                _checkPoints.RemoveAll(p => Vector2.Distance(p, q) < r);
            }
        _prevMousePosition = c;
    }

    public void EndDraw() => _isDown = false;
}

/// <summary>Measures the coverage of a <see cref="RenderTexturePainter"/> beside it; works on the record's own points by default.</summary>
public sealed class PaintCompleteChecker() : CheckPointChecker<RenderTexturePainter, ScribbleCheckData>(canResetData: false)
{
    protected override (Texture? Pen, float BrushScale) PenOf(RenderTexturePainter painter) => (painter.penTex, painter.brushScale);
}

/// <summary>Measures the coverage of a <see cref="Painter"/> beside it; works on a copy of the points by default.</summary>
public sealed class PainterProgressChecker() : CheckPointChecker<Painter, PainterCheckData>(canResetData: true)
{
    protected override (Texture? Pen, float BrushScale) PenOf(Painter painter) => (painter.penMat?.MainTexture, painter.brushScale);
}
