using System.Numerics;
using Pinwheel.UI;

namespace Pinwheel.Shell.Tests.Layout;

public class PageViewExTests
{
    static readonly Vector2 Centre = new(400, 300);
    const float PageWidth = 200;

    /// <summary>A 200 × 200 horizontal view centred on the screen, over pages of its size in a row.</summary>
    static (PageViewEx View, RectTransform Content, List<string> Events) Pages(UiRig ui, int count, bool loop = false)
    {
        var viewRect = ui.Rect("view", Vector2.Zero, new Vector2(PageWidth, 200));
        viewRect.SceneObject.AddComponent<Image>();
        var view = viewRect.SceneObject.AddComponent<PageViewEx>();
        view.Vertical = false;
        view.isLoop = loop;
        var content = ui.Rect("content", Vector2.Zero, new Vector2(PageWidth * count, 200), viewRect, new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        for (int i = 0; i < count; i++)
            ui.Rect("page" + i, new Vector2(i * PageWidth, 0), new Vector2(PageWidth, 200), content, new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        view.Content = content;
        var events = new List<string>();
        view.onPageChange.AddListener(() => events.Add("change"));
        view.onNextPageChange.AddListener(() => events.Add("next"));
        view.onPrevPageChange.AddListener(() => events.Add("prev"));
        view.onScrollOver.AddListener(() => events.Add("over"));
        ui.Frame();
        return (view, content, events);
    }

    /// <summary>Presses at the centre, moves <paramref name="dx"/> in total over <paramref name="frames"/> equal steps, releases.</summary>
    static void Drag(UiRig ui, float dx, int frames)
    {
        ui.Input.PointerDown(Centre).NextFrame();
        for (int i = 1; i <= frames; i++) ui.Input.PointerMove(Centre + new Vector2(dx * i / frames, 0)).NextFrame();
        ui.Input.PointerUp().NextFrame();
        ui.Frame(frames + 2);
    }

    static void Settle(UiRig ui, PageViewEx view) => ui.Host.RunUntil(() => !view.isGliding && !view.isDragging, 300);

    [Fact]
    public void Without_looping_paging_stops_at_both_ends()
    {
        using var ui = new UiRig();
        var (view, content, events) = Pages(ui, 3);
        Assert.Equal(2, view.totalPage);
        Assert.False(view.HasPrevPage());
        view.PrevPage();
        Assert.Empty(events);

        view.GotoPage(2, false);
        Assert.Equal(-400, content.AnchoredPosition.X);
        Assert.False(view.HasNextPage());
        events.Clear();
        view.NextPage();
        Assert.Empty(events);
        Assert.Equal(2, view.currentPage);
    }

    [Theory]
    [InlineData(3, true, 2, true)]   // index −1 wraps to the last page
    [InlineData(2, true, 0, false)]  // two pages: looping is not in effect
    [InlineData(3, false, 0, false)]
    public void Previous_from_the_first_page(int pages, bool loop, int expectedPage, bool hasPrev)
    {
        using var ui = new UiRig();
        var (view, _, _) = Pages(ui, pages, loop);
        Assert.Equal(hasPrev, view.HasPrevPage());
        Assert.Equal(pages == 3 && loop, view.PageIsLoop());
        view.PrevPage();
        Settle(ui, view);
        Assert.Equal(expectedPage, view.currentPage);
    }

    [Theory]
    // 60 pixels to the left in 0.1 s is a swipe: next page.
    [InlineData(-60, 6, 1)]
    // The same over 0.5 s is a slow drag of 50 units, less than half the view: back to the page.
    [InlineData(-60, 30, 0)]
    // A slow drag over more than half the view changes page.
    [InlineData(-150, 30, 1)]
    // A swipe to the right on the first page without looping has nowhere to go.
    [InlineData(60, 6, 0)]
    public void A_drag_changes_page_by_speed_or_by_distance(float dx, int frames, int expectedPage)
    {
        using var ui = new UiRig();
        var (view, content, events) = Pages(ui, 3);
        Drag(ui, dx, frames);
        Settle(ui, view);
        Assert.Equal(expectedPage, view.currentPage);
        Assert.Equal(-expectedPage * PageWidth, content.AnchoredPosition.X);
        Assert.Equal(expectedPage == 1 ? ["change", "next", "over"] : ["over"], events);
    }

    [Fact]
    public void With_looping_a_swipe_right_on_the_first_page_moves_the_last_page_in_front_and_shows_it()
    {
        using var ui = new UiRig();
        var (view, content, _) = Pages(ui, 3, loop: true);
        Drag(ui, 60, 6);
        Settle(ui, view);

        // While the first page is in view another is moved in front of it: the pages keep their cyclic order.
        var order = Enumerable.Range(0, 3).Select(i => content.GetChild(i).SceneObject.Name).ToArray();
        Assert.Equal(["page1", "page2", "page0"], order);
        Assert.Equal(-PageWidth, RectTransform.Of(content.GetChild(1).SceneObject).AnchoredPosition.X);
        Assert.Equal(2, view.currentPage);
        Assert.Equal(PageWidth, content.AnchoredPosition.X);

        // Onwards to the left twice: page 0, then page 1, the first page moving behind the last as needed.
        Drag(ui, -60, 6);
        Settle(ui, view);
        Assert.Equal(0, view.currentPage);
        Drag(ui, -60, 6);
        Settle(ui, view);
        Assert.Equal(1, view.currentPage);
    }

    [Theory]
    [InlineData(60, 6, 1)]     // a quick swipe up shows the page below
    [InlineData(-60, 6, 0)]    // down on the first page: nowhere to go
    [InlineData(150, 30, 1)]   // a slow drag up over more than half the view
    public void A_vertical_view_pages_along_y(float dy, int frames, int expectedPage)
    {
        using var ui = new UiRig();
        var viewRect = ui.Rect("view", Vector2.Zero, new Vector2(200, PageWidth));
        viewRect.SceneObject.AddComponent<Image>();
        var view = viewRect.SceneObject.AddComponent<PageViewEx>();
        view.Horizontal = false;
        var content = ui.Rect("content", Vector2.Zero, new Vector2(200, PageWidth * 3), viewRect, new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        for (int i = 0; i < 3; i++)
            ui.Rect("page" + i, new Vector2(0, -i * PageWidth), new Vector2(200, PageWidth), content, new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        view.Content = content;
        ui.Frame();
        ui.Input.PointerDown(Centre).NextFrame();
        for (int i = 1; i <= frames; i++) ui.Input.PointerMove(Centre + new Vector2(0, dy * i / frames)).NextFrame();
        ui.Input.PointerUp().NextFrame();
        ui.Frame(frames + 2);
        Settle(ui, view);
        Assert.Equal(expectedPage, view.currentPage);
        Assert.Equal(expectedPage * PageWidth, content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_drag_with_two_fingers_is_ignored()
    {
        using var ui = new UiRig();
        var (view, content, events) = Pages(ui, 3);
        ui.Input.TouchBegin(0, Centre).TouchBegin(1, Centre + new Vector2(0, 50)).NextFrame();
        for (int i = 1; i <= 10; i++)
            ui.Input.TouchMove(0, Centre - new Vector2(15 * i, 0)).TouchMove(1, Centre + new Vector2(-15 * i, 50)).NextFrame();
        ui.Input.TouchEnd(0).TouchEnd(1).NextFrame();
        ui.Frame(14);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        Assert.Equal(0, view.currentPage);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData(2, 2, -400)]
    [InlineData(7, 2, -400)]   // past the last page: the last
    [InlineData(0, 0, 0)]
    public void Init_starts_on_the_page_it_is_given_without_a_glide(int page, int expectedPage, float expectedX)
    {
        using var ui = new UiRig();
        var (view, content, events) = Pages(ui, 3);
        events.Clear();
        view.Init(page);
        Assert.Equal(expectedPage, view.currentPage);
        Assert.Equal(expectedX, content.AnchoredPosition.X);
        Assert.False(view.isGliding);
        Assert.Equal(expectedPage == 0 ? [] : ["change"], events);
        Assert.Equal(expectedPage > 0, view.HasPrevPage());
    }

    [Fact]
    public void Going_to_the_current_page_does_nothing_not_even_the_glide()
    {
        using var ui = new UiRig();
        var (view, _, events) = Pages(ui, 3);
        view.GotoPage(0, true);
        Assert.False(view.isGliding);
        ui.Frame(3);
        Assert.Empty(events);
    }

    [Fact]
    public void The_page_indicator_gets_a_dot_per_page_follows_the_page_and_a_tapped_dot_selects_its_page()
    {
        using var ui = new UiRig();
        var dotsRect = ui.Rect("dots", new Vector2(0, -150), new Vector2(200, 40));
        var dots = dotsRect.SceneObject.AddComponent<PageIndicator>();
        var viewRect = ui.Rect("view", Vector2.Zero, new Vector2(PageWidth, 200));
        viewRect.SceneObject.AddComponent<Image>();
        var view = viewRect.SceneObject.AddComponent<PageViewEx>();
        view.Vertical = false;
        view.pageIndicator = dots;
        var content = ui.Rect("content", Vector2.Zero, new Vector2(800, 200), viewRect, new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        for (int i = 0; i < 4; i++)
            ui.Rect("page" + i, new Vector2(i * PageWidth, 0), new Vector2(PageWidth, 200), content, new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        view.Content = content;
        ui.Frame();

        Assert.Equal(4, dots.dotCount);
        Assert.Equal(0, dots.shownPage);
        view.NextPage();
        Assert.Equal(1, dots.shownPage);

        // The last dot sits at +54 of the row's centre (spacing 36): screen (454, 150).
        ui.Input.PointerDown(new Vector2(454, 150)).NextFrame().PointerUp().NextFrame();
        ui.Frame(2);
        Settle(ui, view);
        Assert.Equal(3, view.currentPage);
        Assert.Equal(3, dots.shownPage);
        Assert.Equal(-600, content.AnchoredPosition.X);
    }
}
