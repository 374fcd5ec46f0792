/*
 * Checks what SceneObject.Instantiate copies and when the copy's components come to life. Holder
 * carries fields of several kinds, so that values, references inside the copied tree and
 * references out of it can be told apart. LifeRecorder components write their Create and Enable
 * calls to a journal, which the tests clear after setup so that only the copy's calls remain.
 */
using System.Numerics;

namespace Pinwheel.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// The public fields are copied as they are, the private _hidden because of its [Stored] mark,
    /// and _notStored not at all. The two properties just let the test reach the private fields.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public int Number;
        public string Text = "";
        public SceneObject? Target;
        public Holder? Peer;
        public List<Transform> Points = new();
        public int[] Values = [];
        [Stored] float _hidden;
        float _notStored;

        public float Hidden { get => _hidden; set => _hidden = value; }
        public float NotStored { get => _notStored; set => _notStored = value; }
    }

    [Fact]
    public void A_copy_has_every_stored_field_and_its_inner_references_point_into_the_copy()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Layer = 5;
        child.Tag = "Player";
        var h = root.AddComponent<Holder>();
        h.Number = 7;
        h.Text = "seven";
        h.Target = child;
        // A reference to itself: in the copy it must lead to the copied Holder and not back to
        // this one.
        h.Peer = h;
        h.Points.Add(child.Transform);
        // This object lies outside the copied tree, so the copied list must keep pointing at the
        // very same transform, next to the remapped child.
        h.Points.Add(outside.Transform);
        h.Values = [1, 2];
        h.Hidden = 1.5f;
        h.NotStored = 9;
        h.Enabled = false;

        var copy = SceneObject.Instantiate(root);
        var hc = copy.GetComponent<Holder>()!;
        var childCopy = copy.Transform.Find("child")!.SceneObject;

        Assert.NotSame(root, copy);
        Assert.Equal("root", copy.Name);
        // NotStored was 9 on the original and reads 0 here, the default of a new float field.
        Assert.Equal((7, "seven", 1.5f, 0f, false), (hc.Number, hc.Text, hc.Hidden, hc.NotStored, hc.Enabled));
        Assert.Same(childCopy, hc.Target);
        Assert.Same(hc, hc.Peer);
        Assert.Equal([childCopy.Transform, outside.Transform], hc.Points);
        // The list and the array are new objects, so adding to or clearing one side cannot reach
        // the other.
        Assert.NotSame(h.Points, hc.Points);
        Assert.NotSame(h.Values, hc.Values);
        Assert.Equal([1, 2], hc.Values);
        Assert.Equal((5, "Player", new Vector3(1, 2, 3)), (childCopy.Layer, childCopy.Tag, childCopy.Transform.LocalPosition));
        // Changing the copy leaves the original alone.
        hc.Points.Clear();
        Assert.Equal(2, h.Points.Count);
    }

    [Fact]
    public void Every_component_of_a_copy_is_created_before_any_is_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        root.With<LifeRecorder>(journal, "r1");
        root.With<LifeRecorder>(journal, "r2");
        child.With<LifeRecorder>(journal, "c");
        journal.Clear();

        SceneObject.Instantiate(root);
        // Create runs through the whole tree, parent first and in the order added, before the
        // first Enable. An Enable handler can therefore rely on its siblings and children having
        // been created.
        Assert.Equal(["r1.Create", "r2.Create", "c.Create", "r1.Enable", "r2.Enable", "c.Enable"], journal);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy_under_a_parent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var original = new SceneObject("thing");
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        var holder = original.AddComponent<Holder>();

        // Keeping the world pose holds the position at 1, although the parent stands at 10.
        // Without it the local position 1 is kept, which puts the copy at 10 + 1 = 11.
        var kept = SceneObject.Instantiate(holder, parent.Transform, keepWorldPose: true);
        var local = SceneObject.Instantiate(holder, parent.Transform);
        Assert.NotSame(holder, kept);
        Assert.Same(parent.Transform, kept.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), kept.Transform.Position);
        Assert.Equal(new Vector3(11, 0, 0), local.Transform.Position);
    }

    [Fact]
    public void A_copy_of_an_inactive_object_stays_inactive_and_uncreated()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var root = new SceneObject("root");
        root.With<LifeRecorder>(journal, "r");
        // Deactivated after its own Create and Enable, so the original has lived already; the copy
        // has not, and starts from nothing.
        root.SetActive(false);
        journal.Clear();
        var copy = SceneObject.Instantiate(root);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(journal);
        // The first activation makes up for both calls, Create and then Enable.
        copy.SetActive(true);
        Assert.Equal(["r.Create", "r.Enable"], journal);
    }
}
