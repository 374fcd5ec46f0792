using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// A row of dots under a paged view: one per page, the current one in <see cref="currentColor"/>. A tapped dot asks
/// <see cref="pageView"/> to glide to its page. The dots are child objects built by <see cref="Build"/>.
/// </summary>
public class PageIndicator : Behaviour
{
    /// <summary>Drawn for each dot; without one the dot is a plain square of its colour.</summary>
    public Sprite? dotSprite;
    public Vector2 dotSize = new(20, 20);
    /// <summary>Canvas units between the centres of neighbouring dots.</summary>
    public float spacing = 36;
    public Color dotColor = new(1, 1, 1, 0.5f);
    public Color currentColor = Color.White;
    /// <summary>The view that pages move on; a paged view sets itself here when it initialises.</summary>
    public PageViewEx? pageView;

    readonly List<Image> _dots = new();
    int _current = -1;

    public int dotCount => _dots.Count;
    public int shownPage => _current;

    /// <summary>Replaces the dots by <paramref name="count"/> new ones and shows the first page.</summary>
    public void Build(int count)
    {
        foreach (var dot in _dots) if (!dot.IsDestroyed) DestroyImmediate(dot.SceneObject);
        _dots.Clear();
        var parent = RectTransform.Of(SceneObject);
        float first = -(count - 1) * spacing / 2;
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("dot" + i);
            var rect = obj.AddComponent<RectTransform>();
            rect.SetParent(parent, false);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = dotSize;
            rect.AnchoredPosition = new Vector2(first + i * spacing, 0);
            var image = obj.AddComponent<Image>();
            image.Sprite = dotSprite;
            obj.AddComponent<PageIndicatorDot>().Set(this, i);
            _dots.Add(image);
        }
        _current = -1;
        ShowPage(0);
    }

    /// <summary>Marks one dot as current; an index without a dot marks none.</summary>
    public void ShowPage(int index)
    {
        _current = index >= 0 && index < _dots.Count ? index : -1;
        for (int i = 0; i < _dots.Count; i++) _dots[i].Color = i == _current ? currentColor : dotColor;
    }

    internal void Tapped(int index) => pageView?.ShowPage(index);
}

/// <summary>One dot of a <see cref="PageIndicator"/>: a tap selects its page.</summary>
public sealed class PageIndicatorDot : Behaviour, IPointerClickHandler
{
    PageIndicator? _indicator;
    int _page;

    internal void Set(PageIndicator indicator, int page) { _indicator = indicator; _page = page; }

    public void OnPointerClick(PointerEventData eventData) => _indicator?.Tapped(_page);
}
