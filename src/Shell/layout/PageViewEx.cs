using System.Numerics;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// A scroll view that flips pages: the content's children are pages in a row (or a column); a drag or a quick
/// swipe moves to the neighbouring page and the content glides there. With <see cref="isLoop"/> (and at least three
/// pages) the pages wrap around: while the user drags, the first page moves behind the last or the last in front of
/// the first. Page changes reach the events and the optional <see cref="pageIndicator"/>.
/// </summary>
public class PageViewEx : ScrollRect, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>The number of the page in the content's initial order, kept when looping reorders the pages.</summary>
    public class PageItem : Component
    {
        public int index;
    }

    // A swipe must cover this many pixels along the view's axis, whatever its speed.
    const float SwipeMinimum = 50;

    /// <summary>A drag shorter than this many seconds counts as a swipe.</summary>
    public float nextPageDuring = 0.2f;
    /// <summary>Share of the viewport a slow drag must cover to change page.</summary>
    public float nextPageDistance = 0.5f;
    /// <summary>Pixels a swipe must cover in one direction to change page.</summary>
    public float nextPageDelta = 0.5f;
    public PageIndicator? pageIndicator;
    /// <summary>Per-frame interpolation factor of the glide to the page.</summary>
    public float pageDamp = 0.2f;
    /// <summary>Keep following a drag after the pointer has left the view.</summary>
    public bool dragEnableOutSide = true;
    /// <summary>Rebuild the paging state after every post-layout rebuild.</summary>
    public bool autoInit = true;
    public bool isLoop;
    /// <summary>The glide has reached the page.</summary>
    public UiEvent onScrollOver = new();
    /// <summary>A page change has started.</summary>
    public UiEvent onPageChange = new();
    public UiEvent onNextPageChange = new();
    public UiEvent onPrevPageChange = new();
    /// <summary>Drag hooks, given the pointer's movement since the last event.</summary>
    [NotStored] public Action<Vector2>? onBeginDragAction, onDragAction, onEndDragAction;

    double _dragTime;
    bool _drag;
    Vector2 _end;
    int _totalPage;
    int _currentPage;
    bool _enableUpdate;
    Vector2 _contentPos;
    PointerEventData? _dragEventData;
    Vector2 _childPosDelta;
    bool _isIn;
    PageItem? _shownPage;

    /// <summary>Index of the last page (number of pages − 1).</summary>
    public int totalPage => _totalPage;
    /// <summary>The sibling position shown.</summary>
    public int currentRealPage => _currentPage;
    /// <summary>
    /// The initial number of the page shown. Taken from the page the view went to, not from the child at sibling
    /// position <see cref="currentRealPage"/>: once looping has reordered the pages, that child is another page.
    /// </summary>
    public int currentPage => _shownPage is { IsDestroyed: false } shown ? shown.index : _currentPage;

    /// <summary>Whether a drag is in progress.</summary>
    public bool isDragging => _drag;
    /// <summary>Whether the content is gliding to a page.</summary>
    public bool isGliding => _enableUpdate;

    int Axis => Horizontal ? 0 : 1;

    /// <summary>Rebuilds the paging state from the content's children and jumps to <paramref name="page"/> (clamped), without a glide.</summary>
    public PageViewEx Init(int page = 0)
    {
        var content = Content;
        if (content is null) return this;
        content.Pivot = Horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        _totalPage = content.ChildCount - 1;
        // The pages keep the places they have now; a layout group would move them back when looping reorders them.
        var layout = SceneObject.GetComponentInChildren<LayoutGroup>(true);
        if (layout is not null) layout.Enabled = false;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i).SceneObject;
            var item = child.GetComponent<PageItem>() ?? child.AddComponent<PageItem>();
            item.index = i;
        }
        _currentPage = 0;
        _shownPage = content.ChildCount > 0 ? content.GetChild(0).SceneObject.GetComponent<PageItem>() : null;
        _end = content.ChildCount > 0 ? -ChildRect(0).AnchoredPosition : Vector2.Zero;
        content.AnchoredPosition = _end;
        if (pageIndicator is not null)
        {
            pageIndicator.pageView = this;
            pageIndicator.Build(_totalPage + 1);
        }
        _childPosDelta = content.ChildCount >= 2 ? ChildRect(1).AnchoredPosition - ChildRect(0).AnchoredPosition : Vector2.Zero;
        if (page != 0) GotoPage(page, false);
        return this;
    }

    RectTransform ChildRect(int sibling) => RectTransform.Of(Content!.GetChild(sibling).SceneObject);

    public override void Rebuild(CanvasUpdate stage)
    {
        base.Rebuild(stage);
        if (stage == CanvasUpdate.PostLayout && autoInit) Init();
    }

    public void GotoPage(int pageIndex, bool anim)
    {
        _drag = false;
        if (pageIndex == _currentPage) return;
        if (isLoop)
        {
            if (pageIndex < 0) pageIndex = _totalPage;
            else if (pageIndex > _totalPage) pageIndex = 0;
        }
        else pageIndex = Math.Clamp(pageIndex, 0, Math.Max(0, _totalPage));
        _currentPage = pageIndex;
        var content = Content;
        if (content is null) return;
        RectTransform? target = null;
        PageItem? targetItem = null;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var item = content.GetChild(i).SceneObject.GetComponent<PageItem>();
            if (item is not null && item.index == pageIndex) { target = ChildRect(i); targetItem = item; break; }
        }
        if (target is null) return;
        _end = -target.AnchoredPosition;
        _shownPage = targetItem;
        _enableUpdate = true;
        onPageChange.Invoke();
        pageIndicator?.ShowPage(targetItem!.index);
        if (!anim)
        {
            _enableUpdate = false;
            content.AnchoredPosition = _end;
        }
    }

    /// <summary>Glides to a page (the page indicator calls this for a tapped dot).</summary>
    public void ShowPage(int index) => GotoPage(index, true);

    public bool PageIsLoop() => isLoop && _totalPage > 1;
    public bool HasNextPage() => PageIsLoop() || _currentPage < _totalPage;
    public bool HasPrevPage() => PageIsLoop() || _currentPage > 0;

    public void NextPage()
    {
        if (!HasNextPage()) return;
        GotoPage(_currentPage + 1, true);
        onNextPageChange.Invoke();
    }

    public void PrevPage()
    {
        if (!HasPrevPage()) return;
        GotoPage(_currentPage - 1, true);
        onPrevPageChange.Invoke();
    }

    /// <summary>One wrap-around move: towards the next page when <paramref name="isNext"/>, else towards the previous.</summary>
    public void CheckLoopEx(bool isNext)
    {
        if (Horizontal) CheckLoop(isNext ? new Vector2(-1, 0) : new Vector2(1, 0));
        else CheckLoop(isNext ? new Vector2(0, -1) : new Vector2(0, 1));
    }

    void CheckLoop(Vector2 movement)
    {
        var content = Content;
        if (content is null || content.ChildCount < 2) return;
        var first = ChildRect(0);
        var last = ChildRect(content.ChildCount - 1);
        var at = content.AnchoredPosition;
        if (Horizontal)
        {
            float step = MathF.Abs(_childPosDelta.X);
            if (movement.X > 0)
            {
                if (first.AnchoredPosition.X + at.X > -first.SizeDelta.X)
                {
                    last.AnchoredPosition = new Vector2(first.AnchoredPosition.X - step, last.AnchoredPosition.Y);
                    last.SetAsFirstSibling();
                }
            }
            else if (last.SizeDelta.X > last.AnchoredPosition.X + at.X)
            {
                first.AnchoredPosition = new Vector2(last.AnchoredPosition.X + step, first.AnchoredPosition.Y);
                first.SetAsLastSibling();
            }
        }
        else
        {
            float step = MathF.Abs(_childPosDelta.Y);
            if (movement.Y < 0)
            {
                if (first.SizeDelta.Y > first.AnchoredPosition.Y + at.Y)
                {
                    last.AnchoredPosition = new Vector2(last.AnchoredPosition.X, first.AnchoredPosition.Y + step);
                    last.SetAsFirstSibling();
                }
            }
            else if (last.AnchoredPosition.Y + at.Y > -last.SizeDelta.Y)
            {
                first.AnchoredPosition = new Vector2(first.AnchoredPosition.X, last.AnchoredPosition.Y - step);
                first.SetAsLastSibling();
            }
        }
    }

    bool ReceivesPointer => SceneObject.GetComponent<Graphic>() is { RaycastTarget: true };

    static bool SeveralFingers => Pinwheel.Input.Input.TouchCount > 1;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (SeveralFingers || !ReceivesPointer || eventData.Button != PointerButton.Left) return;
        _enableUpdate = true;
        _drag = true;
        _isIn = true;
        _contentPos = Content?.AnchoredPosition ?? Vector2.Zero;
        _dragTime = Time.RealtimeSinceStartup;
        base.OnBeginDrag(eventData);
        onBeginDragAction?.Invoke(eventData.Delta);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (SeveralFingers || (!dragEnableOutSide && !_isIn)) return;
        _dragEventData = eventData;
        if (ReceivesPointer) base.OnDrag(eventData);
        if (isLoop) CheckLoop(eventData.Delta);
        onDragAction?.Invoke(eventData.Delta);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (!ReceivesPointer || eventData.Button != PointerButton.Left || !_drag) return;
        _drag = false;
        base.OnEndDrag(eventData);
        int axis = Axis;
        float moved = eventData.Position[axis] - eventData.PressPosition[axis];
        double lasted = Time.RealtimeSinceStartup - _dragTime;
        if (MathF.Abs(moved) > SwipeMinimum && lasted < nextPageDuring)
        {
            // Horizontal: a swipe to the right shows the page before; vertical: a swipe up shows the page after.
            if (Horizontal)
            {
                if (moved >= nextPageDelta) PrevPage();
                else if (-moved >= nextPageDelta) NextPage();
            }
            else
            {
                if (moved >= nextPageDelta) NextPage();
                else if (-moved >= nextPageDelta) PrevPage();
            }
        }
        else
        {
            float d = (Content?.AnchoredPosition ?? _contentPos)[axis] - _contentPos[axis];
            float v = ViewRect.Rect.Size[axis] * nextPageDistance;
            if (Horizontal)
            {
                if (d > v) PrevPage();
                else if (d < -v) NextPage();
            }
            else
            {
                if (d > v) NextPage();
                else if (d < -v) PrevPage();
            }
        }
        onEndDragAction?.Invoke(eventData.Delta);
    }

    public void OnPointerUp(PointerEventData eventData) => OnEndDrag(eventData);

    public void OnPointerExit(PointerEventData eventData) => _isIn = false;

    /// <summary>The wheel does not flip pages.</summary>
    public override void OnScroll(PointerEventData eventData) { }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) return;
        _isIn = false;
        if (_dragEventData is not null) OnEndDrag(_dragEventData);
    }

    protected override void OnAfterUpdate()
    {
        if (_drag)
        {
            base.OnAfterUpdate();
            return;
        }
        var content = Content;
        if (!_enableUpdate || content is null) return;
        var at = content.AnchoredPosition;
        if (MathF.Abs(at[Axis] - _end[Axis]) > 1) content.AnchoredPosition = Vector2.Lerp(at, _end, pageDamp);
        else
        {
            content.AnchoredPosition = _end;
            _enableUpdate = false;
            onScrollOver.Invoke();
        }
    }
}
