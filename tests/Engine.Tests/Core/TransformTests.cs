/*
 * Checks the pose arithmetic, hierarchy and argument checks of Transform. The tests set local
 * values on fresh objects and compare the derived world values with numbers worked out by hand,
 * using Near.Equal with a tolerance because rotations leave rounding errors. Most run no frame,
 * since poses are read back directly after being set.
 */
using System.Numerics;

namespace Pinwheel.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The last two rows pin down the order. For (90, 90, 0) the x turn takes Y to Z and the y turn
    /// takes Z to X; with y first the result would be Z. For (0, 90, 90) the z turn takes X to Y,
    /// which the y turn leaves alone.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        // euler degrees, a local vector, where it ends up
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(90, 0, 0), Vector3.UnitY, Vector3.UnitZ },
        // z first, then x, then y
        { new(90, 90, 0), Vector3.UnitY, new(1, 0, 0) },
        { new(0, 90, 90), Vector3.UnitX, new(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Euler_angles_rotate_about_z_then_x_then_y(Vector3 euler, Vector3 local, Vector3 expected)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        t.LocalEulerAngles = euler;
        Near.Equal(expected, t.TransformDirection(local), 1e-4f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 0, 270)]
    [InlineData(350, 45, 1)]
    [InlineData(90, 30, 0)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        // Rebuilds a rotation from the angles read back. The absolute value of the dot product is
        // used below because a quaternion and its negative mean the same rotation.
        var back = EulerMath.FromEuler(t.LocalEulerAngles);
        // Compare rotations, not numbers: at x = 90 several triples mean the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.LocalRotation)) > 0.99999f, $"{t.LocalEulerAngles}");
        // Away from x = 90 the numbers themselves must return, so 350 has to come back as 350 and
        // not as -10.
        if (x != 90) Near.Equal(new Vector3(x, y, z), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void World_pose_composes_scale_rotation_and_translation_up_the_hierarchy()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees about z to (0, 2, 0) and
        // moved by the parent's position to (10, 2, 0).
        Near.Equal(new Vector3(10, 2, 0), child.Position, 1e-4f);
        Near.Equal(new Vector3(2, 2, 2), child.LossyScale, 1e-4f);
        Near.Equal(Vector3.UnitY, child.Right, 1e-4f);
        // The child's own position is zero in its own space, so only the added (1, 0, 0) remains.
        Near.Equal(new Vector3(1, 0, 0), child.InverseTransformPoint(child.Position) + new Vector3(1, 0, 0), 1e-4f);
        Near.Equal(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(10, 2, 0)), 1e-4f);
        // TransformVector applies rotation and scale, giving length 2; TransformDirection applies
        // only the rotation and keeps length 1.
        Near.Equal(new Vector3(0, 2, 0), parent.TransformVector(Vector3.UnitX), 1e-4f);
        Near.Equal(Vector3.UnitY, parent.TransformDirection(Vector3.UnitX), 1e-4f);

        // This world position is the parent's origin, so the local position has to become zero.
        child.Position = new Vector3(10, 0, 0);
        Near.Equal(Vector3.Zero, child.LocalPosition, 1e-4f);
        // Moving the parent moves the child.
        parent.LocalPosition = new Vector3(0, 0, 0);
        Near.Equal(Vector3.Zero, child.Position, 1e-4f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").Transform;
        a.LocalPosition = new Vector3(5, 5, 0);
        a.LocalEulerAngles = new Vector3(0, 0, 45);
        var t = new SceneObject("t").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);

        // Local values are recalculated against the moved and turned parent, so the world position
        // and the zero rotation stay the same.
        t.SetParent(a, keepWorldPose: true);
        Near.Equal(new Vector3(1, 2, 3), t.Position, 1e-4f);
        Near.Equal(Vector3.Zero, t.EulerAngles, 1e-4f);

        // Without keepWorldPose the local values are carried over unchanged, both when leaving a
        // parent and when joining one.
        t.SetParent(null, keepWorldPose: false);
        var local = t.LocalPosition;
        t.SetParent(a, keepWorldPose: false);
        Near.Equal(local, t.LocalPosition, 1e-4f);
        // At this point a is the parent of t, so the call would close a loop and is refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(t));
    }

    [Fact]
    public void Sibling_order_children_by_index_and_paths()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(root);
        var c = root.GetChild(2);
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], root.Children.Select(t => t.Name));
        // Moves c from place 0 to place 1, turning c, a, b into a, c, b. The next move sends a to
        // the end, giving c, b, a.
        root.GetChild(0).SiblingIndex = 1;
        Assert.Equal(["a", "c", "b"], root.Children.Select(t => t.Name));
        root.GetChild(0).SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], root.Children.Select(t => t.Name));
        Assert.Equal(2, root.Find("a")!.SiblingIndex);

        new SceneObject("deep").Transform.SetParent(root.Find("b"));
        Assert.Equal("deep", root.Find("b/deep")!.Name);
        Assert.Null(root.Find("b/missing"));
        // SceneObject.Find accepts a path starting at the root object as well as a bare name at
        // any depth, while Transform.Find starts below the transform it is called on.
        Assert.Same(root.Find("b/deep")!.SceneObject, SceneObject.Find("root/b/deep"));
        Assert.Same(root.Find("b/deep")!.SceneObject, SceneObject.Find("deep"));
        // There are three children, so 3 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
    }

    [Fact]
    public void Bad_values_are_refused_with_the_value_in_the_message()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        var e = Assert.Throws<ArgumentException>(() => t.LocalPosition = new Vector3(float.NaN, 0, 0));
        Assert.Contains("NaN", e.Message);
        // The default quaternion is all zeros, which is not the identity and describes no
        // rotation.
        Assert.Throws<ArgumentException>(() => t.LocalRotation = default);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SceneObject.Layer = 32);
    }
}
