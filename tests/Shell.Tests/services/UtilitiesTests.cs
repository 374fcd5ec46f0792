/*
 * Pins down the small helpers of the shell: CSV decoding, number conversion, rectangles,
 * shuffling, the object pool, transform setters, scene lookups, event clearing and pointer tests.
 * The first groups are plain calls with expected values. The pool and scene tests create a
 * HeadlessHost first and step it where destruction has to take effect. The pointer test also
 * installs a graphics device and sets a static flag, and restores both at the end.
 */
using System.Numerics;
using Pinwheel.Input;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.UI;

namespace Pinwheel.Tests.Shell.Services;

public class UtilitiesTests
{
    /// <summary>
    /// A row ends at "\r\n" or a lone "\r", while a lone "\n" stays in the field. A line end at the
    /// close of the text adds no row, but an empty line in the middle gives a row with one empty
    /// field. Quotes count only at the start of a field: there they protect commas and line ends,
    /// and a doubled quote stands for one; in x"y the quote is kept as text.
    /// </summary>
    public static TheoryData<string, string[][]> CsvCases => new()
    {
        { "a,b", [["a", "b"]] },
        { "a,", [["a", ""]] },
        { "a,,b", [["a", "", "b"]] },
        { "\"x,y\r\nz\",w", [["x,y\r\nz", "w"]] },
        { "\"he said \"\"hi\"\"\",b", [["he said \"hi\"", "b"]] },
        { "a\r\nb", [["a"], ["b"]] },
        { "a\rb", [["a"], ["b"]] },
        { "a\nb", [["a\nb"]] },
        { "a,b\r\n", [["a", "b"]] },
        { "a\r\n\r\nb", [["a"], [""], ["b"]] },
        { "\"\",b\r\n", [["", "b"]] },
        { "a,\"\"\r\nc,\"\"", [["a", ""], ["c", ""]] },
        { "\"quoted\"after,x\"y", [["quotedafter", "x\"y"]] },
        { "名字,数量\r\n苹果,3\r\n", [["名字", "数量"], ["苹果", "3"]] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(CsvCases))]
    public void Csv_text_decodes_into_rows_of_fields(string text, string[][] rows)
    {
        var decoded = CSV.Decode(text)!;
        // The rows are turned into arrays so that they compare element by element with the
        // expected ones.
        Assert.Equal(rows, decoded.Select(r => r.ToArray()).ToArray());
    }

    [Fact]
    public void Csv_of_null_is_null() => Assert.Null(CSV.Decode(null));

    /// <summary>
    /// Ties go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4, while 2.6 simply goes to the
    /// nearest.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(2.6, 3)]
    [InlineData("42", 42)]
    [InlineData(7L, 7)]
    [InlineData(true, 1)]
    public void Int_and_Long_round_numbers_to_even_and_parse_texts(object value, int expected)
    {
        Assert.Equal(expected, Util.Int(value));
        Assert.Equal(expected, Util.Long(value));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: the first falls to 0.12 and the
    /// second rises to 0.38, each to an even last digit.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12f)]
    [InlineData(0.375, 0.38f)]
    [InlineData(3.14159, 3.14f)]
    [InlineData("2.718", 2.72f)]
    [InlineData(2, 2f)]
    public void Float_rounds_to_two_decimals_ties_to_even(object value, float expected) => Assert.Equal(expected, Util.Float(value));

    [Fact]
    public void Texts_that_are_not_numbers_are_errors_and_big_integers_stay_whole()
    {
        // Only numeric values are rounded; a text must already be a whole number, so "2.5" fails
        // although the number 2.5 converts.
        Assert.Throws<FormatException>(() => Util.Int("2.5"));
        // 3e10 is beyond the int maximum of 2,147,483,647 and must throw, not wrap.
        Assert.Throws<OverflowException>(() => Util.Int(3e10));
        // This is 2^53 + 1, which a double cannot hold; a conversion by way of double would end in
        // 992.
        Assert.Equal(9_007_199_254_740_993L, Util.Long("9007199254740993"));
    }

    /// <summary>
    /// Only the last underscore counts, a text without one comes back whole, and one that ends in
    /// an underscore gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("abc_12_7", "7")]
    [InlineData("abc", "abc")]
    [InlineData("abc_", "")]
    [InlineData("_x", "x")]
    public void Uid_is_the_text_after_the_last_underscore(string uid, string expected) => Assert.Equal(expected, Util.Uid(uid));

    [Fact]
    public void Random_draws_stay_in_range_and_ids_and_times_have_their_forms()
    {
        // The upper bound is exclusive. With 2000 draws from three values, missing one of them by
        // chance is practically impossible.
        var ints = Enumerable.Range(0, 2000).Select(_ => Util.RandomInt(3, 6)).ToHashSet();
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, ints);
        // An empty range returns its lower bound.
        Assert.Equal(4, Util.RandomInt(4, 4));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => Util.Random(-1f, 1f)), f => Assert.InRange(f, -1f, 1f));
        Assert.True(Guid.TryParseExact(Util.GUID(), "D", out _));
        Assert.NotEqual(Util.GUID(), Util.GUID());
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The time text is Unix time in milliseconds, so the window allows five seconds either
        // way.
        Assert.InRange(long.Parse(Util.GetTimeString()), now - 5000, now + 5000);
    }

    /// <summary>
    /// In the last case the second rectangle flips from x 20, width -5 to the span 15 to 20, which
    /// still lies clear of the first one's 0 to 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 10, 0, 10, 10, false)] // side by side: they only touch
    [InlineData(0, 0, 10, 10, 0, 10, 10, 10, false)]
    [InlineData(0, 0, 10, 10, 9, 9, 10, 10, true)]
    [InlineData(10, 10, -10, -10, 5, 5, 1, 1, true)] // negative sizes are flipped first
    [InlineData(0, 0, 10, 10, 20, 0, -5, 5, false)]
    public void Intersect_is_true_for_overlapping_rectangles_only(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool expected)
    {
        var a = new Rect(ax, ay, aw, ah);
        var b = new Rect(bx, by, bw, bh);
        // The ref overload normalizes the caller's rectangles in place, which the assertions on a
        // and b below rely on.
        Assert.Equal(expected, MathUtil.Intersect(ref a, ref b));
        Assert.Equal(expected, MathUtil.Intersect(new Rect(ax, ay, aw, ah), new Rect(bx, by, bw, bh)));
        Assert.True(a.Width >= 0 && a.Height >= 0 && b.Width >= 0 && b.Height >= 0);
        // After the flip the origin is the smaller corner: (10, 10) with size (-10, -10) becomes
        // (0, 0) with size (10, 10).
        Assert.Equal((Math.Min(ax, ax + aw), Math.Min(ay, ay + ah)), (a.X, a.Y));
    }

    [Fact]
    public void RandomSort_gives_a_new_shuffled_array_of_the_same_elements()
    {
        int[] numbers = Enumerable.Range(0, 100).ToArray();
        var sorted = MathUtil.RandomSort(numbers);
        Assert.NotSame(numbers, sorted);
        // The source must keep its order, since callers get the shuffle as a separate array.
        Assert.Equal(Enumerable.Range(0, 100), numbers);
        Assert.Equal(numbers, sorted.Order());
        // A shuffle could return the starting order, but for 100 elements the chance is 1 in 100
        // factorial.
        Assert.NotEqual(numbers, sorted);
        Assert.Empty(MathUtil.RandomSort(Array.Empty<string>()));
    }

    [Fact]
    public void Get_on_an_empty_pool_makes_five_copies_and_Init_adds_its_size_when_short()
    {
        using var host = new HeadlessHost();
        var pool = new SceneObject("[Pool]").AddComponent<PoolManager>();
        Assert.Same(pool, PoolManager.Instance);
        var bullet = new SceneObject("Bullet");
        // The pool holds nothing under this name, so Get makes five copies, hands out one in the
        // active state and keeps four.
        var first = pool.Get(bullet);
        Assert.Equal(("Bullet", true, pool.Transform), (first.Name, first.ActiveSelf, first.Transform.Parent));
        Assert.Equal(4, pool.CountOf("Bullet"));
        var more = Enumerable.Range(0, 4).Select(_ => pool.Get(bullet)).ToList();
        Assert.Equal(0, pool.CountOf("Bullet"));
        // Copies that are handed out stay children of the pool, so the child count shows the total
        // made, not the number at rest.
        Assert.Equal(5, pool.Transform.ChildCount); // five copies and no more
        Assert.Equal(5, more.Append(first).Distinct().Count());

        pool.BackToPool("Bullet", first.Transform);
        // Giving the same object back twice must store it once; otherwise two later callers would
        // receive the same bullet. The count below is therefore 2, not 3.
        pool.BackToPool("Bullet", first.Transform);
        pool.BackToPool("Bullet", more[0].Transform);
        Assert.Equal(2, pool.CountOf("Bullet"));
        Assert.False(first.ActiveSelf);
        // Two are at rest, fewer than the 3 asked for, so the full 3 are added and make 5; it does
        // not merely top up to 3. The next Init asks for 4, which 5 already covers, and adds none.
        pool.Init(bullet, 3);
        Assert.Equal(5, pool.CountOf("Bullet"));
        pool.Init(bullet, 4);
        Assert.Equal(5, pool.CountOf("Bullet"));

        var stray = new SceneObject("Stray");
        // An object the pool did not make is accepted too: it takes the key as its name, is
        // switched off and moves under the pool. The next Get for a source of that name returns it
        // without making copies.
        pool.BackToPool("Spark", stray.Transform);
        Assert.Equal(("Spark", false, pool.Transform), (stray.Name, stray.ActiveSelf, stray.Transform.Parent));
        Assert.Same(stray, pool.Get(new SceneObject("Spark")));
    }

    /// <summary>
    /// A minimal component whose value shows whether a copy carries the source's data.
    /// </summary>
    sealed class Marker : Behaviour
    {
        public int Value;
    }

    [Fact]
    public void The_type_keyed_pool_copies_the_source_component_under_the_type_name()
    {
        using var host = new HeadlessHost();
        var pool = new SceneObject("[Pool]").AddComponent<PoolManager>();
        var source = new SceneObject("Star").AddComponent<Marker>();
        source.Value = 7;
        var got = pool.Get(source);
        // The key is the full type name, so the source object's own name, "Star", plays no part.
        string key = typeof(Marker).FullName!;
        Assert.Equal((7, key, true), (got.Value, got.SceneObject.Name, got.SceneObject.ActiveSelf));
        Assert.Equal(4, pool.CountOf(key));
        pool.BackToPool(got);
        Assert.Equal(5, pool.CountOf(key));
        // Five at rest already meet the five asked for, so none are added.
        pool.Init(source, 5);
        Assert.Equal(5, pool.CountOf(key));
        // Destruction is checked after a step of the host. The pool reference can still be asked
        // for its count, which is then 0, and the static Instance is cleared.
        EngineObject.Destroy(pool.SceneObject);
        host.Step();
        Assert.Equal(0, pool.CountOf(key));
        Assert.Null(PoolManager.Instance);
    }

    [Fact]
    public void The_one_axis_setters_change_one_component_and_keep_the_others()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent").Transform;
        // The parent's offset makes world and local x differ, so a setter that mixed up the two
        // spaces would fail.
        parent.Position = new Vector3(100, 0, 0);
        var t = new SceneObject("T").Transform;
        t.SetParent(parent, keepWorldPose: false);
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(4, 5, 6);
        // SetPosX takes a world coordinate: 110 less the parent's 100 leaves a local x of 10.
        t.SetPosX(110);
        Assert.Equal(new Vector3(10, 2, 3), t.LocalPosition);
        t.SetPosY(-1);
        t.SetPosZ(9);
        // This one writes the local value directly, so 7 is expected back without the parent's 100
        // taken off.
        t.SetLocalPosX(7);
        Assert.Equal(new Vector3(7, -1, 9), t.LocalPosition);
        t.SetLocalPosY(8);
        t.SetLocalPosZ(0);
        t.SetLocalScaleX(1);
        t.SetLocalScaleY(2);
        t.SetLocalScaleZ(3);
        Assert.Equal((new Vector3(7, 8, 0), new Vector3(1, 2, 3)), (t.LocalPosition, t.LocalScale));

        var rect = new SceneObject("R").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(1, 2);
        rect.SizeDelta = new Vector2(30, 40);
        rect.SetAnchoredPosX(5);
        rect.SetAnchoredPosY(6);
        // Only the width part of SizeDelta changes; the height stays 40 until SetHeight.
        rect.SetWidth(50);
        Assert.Equal((new Vector2(5, 6), new Vector2(50, 40)), (rect.AnchoredPosition, rect.SizeDelta));
        rect.SetHeight(60);
        Assert.Equal(new Vector2(50, 60), rect.SizeDelta);
    }

    [Fact]
    public void Scene_lookups_replace_and_clear_children_and_switch_behaviours()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var button = new SceneObject("Button");
        button.Transform.SetParent(panel.Transform);
        var marker = button.AddComponent<Marker>();
        var side = new SceneObject("Side");
        side.Transform.SetParent(root.Transform);

        Assert.Same(button, Util.Child(root, "Panel/Button"));
        Assert.Same(button, Util.Child(root.Transform, "Panel/Button"));
        Assert.Null(Util.Child(root, "Panel/None"));
        Assert.Null(Util.Child((SceneObject?)null, "Panel"));
        Assert.Same(side, Util.Peer(panel, "Side"));
        // Peer searches under the object's parent, and root has none, so the answer is null even
        // though Side is its own child.
        Assert.Null(Util.Peer(root, "Side"));
        Assert.Same(marker, Util.Get<Marker>(root, "Panel/Button"));
        // The static type of the argument picks the overload: SceneObject above, Transform here
        // and Component in the next line. All three must find the same marker.
        Assert.Same(marker, Util.Get<Marker>(side.Transform.Parent!.GetComponent<Transform>(), "Panel/Button"));
        Assert.Same(marker, Util.Get<Marker>((Component)root.Transform, "Panel/Button"));

        // With two markers in place, Add must remove both and leave just the one it returns.
        button.AddComponent<Marker>();
        var fresh = Util.Add<Marker>(button);
        Assert.Equal([fresh], button.GetComponents<Marker>());
        Util.Enable(fresh, false);
        Assert.False(fresh.Enabled);
        Util.Enable(null, true);

        // The host is stepped before the check, as in the pool test. Button is a grandchild, and
        // is destroyed along with its parent Panel.
        Util.ClearChild(root.Transform);
        Util.ClearChild(null);
        host.Step();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(button.IsDestroyed);
    }

    /// <summary>
    /// Has two events of different delegate types and one plain field, so that the clearing helpers
    /// can be seen to touch events alone.
    /// </summary>
    sealed class Announcer
    {
        public event Action? Ready;
        public event Action<int>? Scored;
        public string NotAnEvent = "kept";
        /// <summary>How many handlers the two events hold.</summary>
        public int HandlerCount() => (Ready?.GetInvocationList().Length ?? 0) + (Scored?.GetInvocationList().Length ?? 0);
    }

    [Fact]
    public void ClearEvents_drops_the_handlers_of_one_event_and_ClearAllEvents_of_every_event()
    {
        var announcer = new Announcer();
        announcer.Ready += () => { };
        announcer.Ready += () => { };
        announcer.Scored += _ => { };
        Assert.Equal(3, announcer.HandlerCount());
        Util.ClearEvents(announcer, "Ready");
        Assert.Equal(1, announcer.HandlerCount());
        // Naming an ordinary field is neither an error nor a reason to reset it.
        Util.ClearEvents(announcer, "NotAnEvent");
        Assert.Equal("kept", announcer.NotAnEvent);
        // Ready gets a handler again so that both events hold one when they are cleared together.
        announcer.Ready += () => { };
        Util.ClearAllEvents(announcer);
        Assert.Equal(0, announcer.HandlerCount());
        Util.ClearEvents(null, "Ready");
    }

    [Fact]
    public void The_pointer_is_over_the_ui_when_a_raycast_hits_a_graphic_or_the_logic_says_so()
    {
        // The 800 by 600 size puts the middle of the screen at (400, 300), where the button is
        // expected.
        GraphicsDevice.Install(new HeadlessGraphicsDevice(800, 600));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block removes
            // the device.
            using var host = new HeadlessHost();
            InputUtil.isOnUI = false;
            Assert.False(InputUtil.CheckMouseOnUI()); // no event system
            var input = new ScriptedInputSource();
            host.Engine.AddSystem(new InputSystem(input));
            host.Engine.AddSystem(new EventSystem());
            host.Engine.AddSystem(new RenderSystem());
            var canvasObject = new SceneObject("Canvas");
            var canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<GraphicRaycaster>();
            var button = new SceneObject("Button");
            var rect = button.AddComponent<RectTransform>();
            rect.SetParent(canvas.Transform, false);
            // The 100 by 100 button covers about x 350 to 450 and y 250 to 350, so (10, 10) and
            // (20, 20) both miss it.
            rect.SizeDelta = new Vector2(100, 100);
            button.AddComponent<Image>();
            var centre = new Vector2(400, 300);

            input.MoveMouse(new Vector2(10, 10));
            host.RunFrames(2);
            Assert.False(InputUtil.CheckMouseOnUI());
            Assert.False(InputUtil.IsPointerOverGameObject(canvas, new Vector2(10, 10)));
            // This overload tests the position it is given, so it hits the button while the mouse
            // is still in the corner.
            Assert.True(InputUtil.IsPointerOverGameObject(canvas, centre));

            input.MoveMouse(centre);
            host.RunFrames(2);
            Assert.True(InputUtil.IsPointerOverGameObject());

            // The mouse goes back to the corner, so only the touch can make the next answer true.
            input.MoveMouse(new Vector2(10, 10)).TouchBegin(3, centre);
            host.RunFrames(2);
            Assert.True(InputUtil.IsPointerOverGameObject());
            input.TouchMove(3, new Vector2(20, 20));
            host.RunFrames(2);
            Assert.False(InputUtil.IsPointerOverGameObject());

            // The flag set by the logic wins over the raycast: the same corner that missed before
            // now counts as over the UI.
            InputUtil.isOnUI = true;
            Assert.True(InputUtil.CheckMouseOnUI());
            Assert.True(InputUtil.IsPointerOverGameObject(canvas, new Vector2(10, 10)));
        }
        finally
        {
            // The flag is static, so leaving it set would make later pointer checks answer true.
            InputUtil.isOnUI = false;
            GraphicsDevice.Install(null);
        }
    }
}
