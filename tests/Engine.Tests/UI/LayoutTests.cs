/*
 * Runs small UI hierarchies through real frames and checks where layout groups put their children.
 * Each test builds a scene, sets the group's options, calls Frame so that layout runs, and only
 * then reads rectangles, because the results are written during the frame. Row supplies the
 * horizontal cases, while the column cases build their own hierarchy. Positions are compared
 * through TopLeftInParent, which turns the engine's y-up, pivot-based coordinates into distances
 * from the parent's top left corner.
 */
using System.Numerics;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

public class LayoutTests
{
    /// <summary>A 300 x 100 row with three children of the given widths (and 20 high).</summary>
    static (HorizontalLayoutGroup Group, RectTransform[] Children) Row(UiScene ui, params float[] widths)
    {
        // The children start far away at (999, 999), so an expected position can only come from
        // the group. They are added after the group and become its children through row.Transform.
        var row = ui.Rect("row", Vector2.Zero, new Vector2(300, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        var children = widths.Select((w, i) => ui.Rect($"c{i}", new Vector2(999, 999), new Vector2(w, 20), row.Transform)).ToArray();
        return (group, children);
    }

    // Left and top edges of a child inside its parent, measured from the parent's top left corner (y down).
    static Vector2 TopLeftInParent(RectTransform child)
    {
        // LocalPosition is where the child's pivot lies from the parent's pivot, and each Rect is
        // measured from its own pivot, so the edges have to be combined. A 50 x 20 child centred
        // at (-115, 35) in a 300 x 100 parent gives x = -115 - 25 + 150 = 10 and y = 50 - (35 +
        // 10) = 5.
        var parent = (RectTransform)child.Parent!;
        var p = parent.Rect;
        var c = child.Rect;
        return new Vector2(child.LocalPosition.X + c.XMin - p.XMin, p.YMax - (child.LocalPosition.Y + c.YMax));
    }

    [Fact]
    public void A_row_places_children_after_the_padding_with_spacing_and_aligns_them()
    {
        using var ui = new UiScene();
        var (group, c) = Row(ui, 50, 60, 70);
        // With control and forced expansion off on both axes the children keep their own sizes, so
        // only padding, spacing and alignment decide the result.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.Padding = new RectOffset(10, 0, 5, 0);
        group.Spacing = 4;
        ui.Frame();

        // Each left edge is the previous one plus that child's width and the spacing: 10, then 10
        // + 50 + 4 = 64, then 64 + 60 + 4 = 128.
        Assert.Equal([new(10, 5), new(64, 5), new(128, 5)], c.Select(TopLeftInParent));
        Assert.Equal(new Vector2(60, 20), c[1].SizeDelta);

        // Centred: the 188 units of children (with spacing) sit in the middle of the 290 inside the padding.
        group.ChildAlignment = TextAnchor.MiddleCenter;
        // The left edge becomes 10 + (290 - 188) / 2 = 61. Vertically 95 units remain below the
        // top padding, so the top is 5 + (95 - 20) / 2 = 42.5.
        ui.Frame();
        Assert.Equal([new(61, 42.5f), new(115, 42.5f), new(179, 42.5f)], c.Select(TopLeftInParent));
    }

    [Fact]
    public void Controlling_child_sizes_shares_the_room_out_by_preferred_and_flexible_sizes()
    {
        using var ui = new UiScene();
        var (group, c) = Row(ui, 50, 60, 70);
        group.Spacing = 10;
        ui.Frame();
        // No preferred sizes, forced expansion: equal shares of 300 - 2 * 10.
        Assert.All(c, r => Assert.Equal(new Vector2(280 / 3f, 100), r.Rect.Size));
        Assert.Equal(280 / 3f + 10, TopLeftInParent(c[1]).X, 3);

        // Preferred sizes first, then the rest by flexible share.
        group.ChildForceExpandWidth = false;
        c[0].SceneObject.AddComponent<LayoutElement>().PreferredWidth = 40;
        var second = c[1].SceneObject.AddComponent<LayoutElement>();
        second.PreferredWidth = 60;
        second.FlexibleWidth = 1;
        c[2].SceneObject.AddComponent<LayoutElement>().PreferredWidth = 80;
        ui.Frame();
        // The preferred widths take 180 of the 280 units left after spacing. The remaining 100 go
        // to the second child, which alone has a flexible share: 60 + 100 = 160.
        Assert.Equal([40f, 160f, 80f], c.Select(r => r.Rect.Width));
        Assert.Equal([0f, 50f, 220f], c.Select(r => TopLeftInParent(r).X));
    }

    [Fact]
    public void A_column_stacks_children_from_the_top_and_follows_changes_among_them()
    {
        using var ui = new UiScene();
        var column = ui.Rect("column", Vector2.Zero, new Vector2(100, 300));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        group.Spacing = 5;
        var rows = Enumerable.Range(0, 3).Select(i => ui.Rect($"r{i}", Vector2.Zero, new Vector2(100, 30), column.Transform)).ToArray();
        ui.Frame();
        // Rows are 30 high with 5 between them, hence steps of 35.
        Assert.Equal([0f, 35f, 70f], rows.Select(r => TopLeftInParent(r).Y));
        Assert.All(rows, r => Assert.Equal(100, r.Rect.Width));

        // Hiding a row, resizing one and adding one are all noticed without being reported.
        rows[0].SceneObject.SetActive(false);
        rows[2].SizeDelta = new Vector2(100, 50);
        var added = ui.Rect("added", Vector2.Zero, new Vector2(100, 10), column.Transform);
        ui.Frame();
        // The hidden row takes neither height nor spacing, so the second row moves to 0. The
        // resized third row starts at 35 and pushes the added one to 35 + 50 + 5 = 90.
        Assert.Equal([0f, 35f, 90f], new[] { rows[1], rows[2], added }.Select(r => TopLeftInParent(r).Y));
    }

    [Fact]
    public void A_disabled_group_leaves_its_children_where_they_are()
    {
        using var ui = new UiScene();
        var (group, c) = Row(ui, 50, 50, 50);
        group.ChildControlWidth = group.ChildForceExpandWidth = false;
        ui.Frame();
        var before = c.Select(r => r.LocalPosition).ToArray();

        // The group is switched off before the changes. If it still ran, the wider first child
        // would push the second and third along.
        group.Enabled = false;
        c[0].SizeDelta = new Vector2(120, 20);
        ui.Rect("late", Vector2.Zero, new Vector2(50, 20), group.Transform);
        ui.Frame();
        Assert.Equal(before[1], c[1].LocalPosition);
        Assert.Equal(before[2], c[2].LocalPosition);
    }

    [Fact]
    public void Nested_groups_size_the_outer_one_from_the_inner_ones()
    {
        using var ui = new UiScene();
        var column = ui.Rect("column", Vector2.Zero, new Vector2(200, 300));
        var outer = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        outer.ChildForceExpandHeight = false;
        var rows = new List<RectTransform>();
        foreach (var n in new[] { 1, 3 })
        {
            var row = ui.Rect($"row{n}", Vector2.Zero, new Vector2(10, 10), column.Transform);
            var inner = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            inner.Padding = new RectOffset(0, 0, 2, 2);
            inner.ChildForceExpandHeight = false;
            for (int i = 0; i < n; i++)
                ui.Rect($"cell{n}.{i}", Vector2.Zero, new Vector2(10, 10), row.Transform).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 20 * (i + 1);
            rows.Add(row);
        }
        ui.Frame();

        // Each row is as high as its tallest cell plus its padding, and rows stack.
        Assert.Equal([24f, 64f], rows.Select(r => r.Rect.Height));
        Assert.Equal([0f, 24f], rows.Select(r => TopLeftInParent(r).Y));
        // Width is handed down the other way: the column widens each row to its own 200, and the
        // row splits that among its three cells.
        Assert.Equal(200, rows[1].Rect.Width);
        Assert.Equal(200 / 3f, ((RectTransform)rows[1].GetChild(2)).Rect.Width, 3);
    }
}
