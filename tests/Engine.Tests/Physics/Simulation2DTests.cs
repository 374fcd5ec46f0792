/*
 * Runs the 2D physics in a headless host at one fixed step of 0.02 s per frame and checks
 * movement, joints and the order of collision and trigger events. Helpers build ground, balls and
 * listeners, and the tests advance time with Step, RunFrames or RunUntil. Listeners in a test
 * write to one shared list, so the order of its entries is the order of delivery across objects.
 * Tests empty that list with Clear and do not replace it, because the listeners hold a reference
 * to the same one.
 */
using System.Numerics;
using Pinwheel.Physics;

namespace Pinwheel.Tests.Physics;

/// <summary>Writes every 2D physics event it hears to a shared journal, as "label.Event(other)".</summary>
public sealed class Listener2D : Component, ICollisionEvents2D
{
    /// <summary>
    /// Starts as a private list and is swapped for the test's shared one by Listen.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    /// <summary>
    /// Holds begin events only, so index 0 is the first contact; stays and exits go to the journal
    /// alone.
    /// </summary>
    public readonly List<Collision2D> Collisions = new();
    /// <summary>
    /// Once a single event arrives outside a fixed step, this stays false for good.
    /// </summary>
    public bool AllInFixedStep = true;

    void Note(string what, Component other)
    {
        AllInFixedStep &= Engine.Current!.Time.InFixedStep;
        Journal.Add($"{Label}.{what}({other.Name})");
    }

    public void OnCollisionEnter2D(Collision2D c) { Collisions.Add(c); Note("CollisionEnter", c.Collider); }
    public void OnCollisionStay2D(Collision2D c) => Note("CollisionStay", c.Collider);
    public void OnCollisionExit2D(Collision2D c) => Note("CollisionExit", c.Collider);
    public void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter", other);
    public void OnTriggerStay2D(Collider2D other) => Note("TriggerStay", other);
    public void OnTriggerExit2D(Collider2D other) => Note("TriggerExit", other);
    public void OnJointBreak2D(Joint2D joint) => Note("JointBreak", joint);
}

public class Simulation2DTests
{
    // One fixed step (0.02 s) per frame.
    static HeadlessHost Host() => new(0.02);

    /// <summary>
    /// There is no Rigidbody2D, so the ground does not move and its side of a collision reports a
    /// null body. Its top is half a unit above the given y.
    /// </summary>
    static SceneObject Ground(string name = "ground", float y = 0)
    {
        var ground = new SceneObject(name);
        ground.Transform.LocalPosition = new Vector3(0, y, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        return ground;
    }

    /// <summary>
    /// The z of 1 has no part in 2D physics. It lets a test check that writing the pose back leaves
    /// depth alone.
    /// </summary>
    static (SceneObject Obj, Rigidbody2D Body) Ball(string name, Vector2 at, float radius = 0.5f)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(at, 1);
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        return (obj, obj.AddComponent<Rigidbody2D>());
    }

    static Listener2D Listen(SceneObject obj, List<string> journal, string label)
    {
        var listener = obj.AddComponent<Listener2D>();
        (listener.Journal, listener.Label) = (journal, label);
        return listener;
    }

    static List<string> Without(List<string> journal, string what) => journal.Where(e => !e.Contains(what)).ToList();

    [Fact]
    public void A_body_falling_onto_a_box_begins_stays_and_ends_the_collision_when_moved_away()
    {
        using var host = Host();
        var journal = new List<string>();
        var ground = Ground();
        var (ball, body) = Ball("ball", new Vector2(0, 3));
        var ballListener = Listen(ball, journal, "ball");
        var groundListener = Listen(ground, journal, "ground");

        // Stops after the first frame that brings an event, or after 200 frames, so the journal
        // holds exactly the events of the first contact.
        host.RunUntil(() => journal.Count > 0, 200);
        // The ground is the older collider, so it hears first.
        Assert.Equal(["ground.CollisionEnter(ball)", "ball.CollisionEnter(ground)"], journal);
        // A collision is told from the listener's side: Collider is the other party, OtherCollider
        // its own, and the normal points from the other party towards the listener. The ground's
        // copy therefore has normal and velocity reversed.
        var hit = ballListener.Collisions[0];
        Assert.Same(ground.GetComponent<BoxCollider2D>(), hit.Collider);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), hit.OtherCollider);
        Assert.Same(body, hit.OtherRigidbody);
        Assert.Null(hit.Rigidbody);
        Assert.NotEmpty(hit.Contacts);
        Assert.All(hit.Contacts, p => Assert.True(p.Normal.Y > 0.99f && MathF.Abs(p.Point.Y - 0.5f) < 0.05f, $"{p}"));
        // The ground's velocity minus the ball's, as they met: about the speed of a 2.5 m fall, upwards.
        Assert.InRange(hit.RelativeVelocity.Y, 5, 8);
        Assert.All(groundListener.Collisions[0].Contacts, p => Assert.True(p.Normal.Y < -0.99f));
        Assert.Equal(-hit.RelativeVelocity, groundListener.Collisions[0].RelativeVelocity);

        journal.Clear();
        host.RunFrames(5);
        // One pair of stays per step, beginning with the step after the enter, as the first
        // assertion found no stay next to the enters.
        Assert.Equal(Enumerable.Repeat(new[] { "ground.CollisionStay(ball)", "ball.CollisionStay(ground)" }, 5).SelectMany(x => x), journal);
        // The ball rests with its centre at 1: 0.5 for the top of the ground plus its radius of
        // 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.95f, 1.05f);
        Assert.Equal(1, ball.Transform.Position.Z);

        // At rest the body falls asleep, and a sleeping pair stays quiet.
        host.RunFrames(100);
        Assert.False(body.IsAwake);
        journal.Clear();
        host.RunFrames(5);
        Assert.Empty(journal);

        // Setting the Transform has to reach a body that is asleep and end its contact in the next
        // step. From a height of 10 the ball cannot land again within the few frames that follow.
        ball.Transform.Position = new Vector3(0, 10, 1);
        host.Step();
        Assert.Equal(["ground.CollisionExit(ball)", "ball.CollisionExit(ground)"], journal);
        Assert.True(ballListener.AllInFixedStep && groundListener.AllInFixedStep);
        journal.Clear();
        host.RunFrames(3);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_trigger_is_entered_stayed_in_and_left_without_stopping_the_body()
    {
        using var host = Host();
        var journal = new List<string>();
        var zone = new SceneObject("zone");
        var box = zone.AddComponent<BoxCollider2D>();
        (box.Size, box.IsTrigger) = (new Vector2(4, 1), true);
        Listen(zone, journal, "zone");
        var (ball, _) = Ball("ball", new Vector2(0, 1.6f), 0.1f);
        Listen(ball, journal, "ball");

        // 60 frames are 1.2 s, a free fall of about 7 units, which takes the ball from 1.6 right
        // through a zone that spans only -0.5..0.5.
        host.RunFrames(60);
        Assert.True(ball.Transform.Position.Y < -3, "the ball fell through");
        Assert.Equal(["zone.TriggerEnter(ball)", "ball.TriggerEnter(zone)"], journal.Take(2));
        Assert.Equal(["zone.TriggerExit(ball)", "ball.TriggerExit(zone)"], journal.TakeLast(2));
        // Whatever lies between the first and last pair must be a stay, so the zone is entered and
        // left just once.
        var stays = journal.Skip(2).SkipLast(2).ToList();
        Assert.NotEmpty(stays);
        Assert.All(stays, e => Assert.Contains("TriggerStay", e));
    }

    /// <summary>
    /// Moving the ball from one zone to the other between two steps makes an end and a begin fall
    /// into the same step. The zones are created before the ball, which makes them the older
    /// colliders in both pairs.
    /// </summary>
    [Fact]
    public void Within_a_step_ends_come_before_begins_and_each_pair_reaches_the_older_collider_first()
    {
        using var host = Host();
        var journal = new List<string>();
        var left = new SceneObject("left");
        var right = new SceneObject("right");
        right.Transform.LocalPosition = new Vector3(10, 0, 0);
        foreach (var zone in new[] { left, right })
        {
            var box = zone.AddComponent<BoxCollider2D>();
            (box.Size, box.IsTrigger) = (new Vector2(2, 2), true);
            Listen(zone, journal, zone.Name);
        }
        var (ball, body) = Ball("ball", Vector2.Zero, 0.2f);
        // Without gravity the ball stays where it is put, so the pairs change only when the test
        // moves it.
        body.GravityScale = 0;
        Listen(ball, journal, "ball");
        var recorder = ball.AddComponent<StepRecorder>();
        recorder.Journal = journal;

        host.Step(); // the recorder starts after this frame's fixed step
        Assert.Equal(["left.TriggerEnter(ball)", "ball.TriggerEnter(left)"], journal);
        journal.Clear();
        ball.Transform.Position = new Vector3(10, 0, 1);
        host.Step();
        // OnFixedStep runs before the events of its step, so scripts act first and hear the
        // outcome afterwards.
        Assert.Equal(["fixed step", "left.TriggerExit(ball)", "ball.TriggerExit(left)", "right.TriggerEnter(ball)", "ball.TriggerEnter(right)"], journal);
    }

    sealed class StepRecorder : Behaviour
    {
        public List<string> Journal = new();
        protected override void OnFixedStep() => Journal.Add("fixed step");
    }

    [Fact]
    public void A_collider_that_goes_away_ends_its_pairs_at_the_next_step_and_ignored_layers_do_not_collide()
    {
        using var host = Host();
        var journal = new List<string>();
        var ground = Ground();
        Listen(ground, journal, "ground");
        var (ball, _) = Ball("ball", new Vector2(0, 1.2f));
        host.RunUntil(() => journal.Count > 0, 100);
        journal.Clear();
        ball.GetComponent<CircleCollider2D>()!.Enabled = false;
        // Disabling the collider reports nothing on the spot; the exit waits for the next step.
        // The ball has no listener here, so only the ground's half appears.
        Assert.Empty(journal);
        host.Step();
        Assert.Equal(["ground.CollisionExit(ball)"], journal);

        ball.Layer = 4;
        // Set while the collider is still off, so the pair is already ignored when it comes back.
        // The rule is symmetric, as asking with the layers swapped shows.
        Physics2D.Current.IgnoreLayerCollision(0, 4);
        Assert.True(Physics2D.Current.GetIgnoreLayerCollision(4, 0));
        ball.Transform.Position = new Vector3(0, 1.2f, 1);
        ball.GetComponent<CircleCollider2D>()!.Enabled = true;
        journal.Clear();
        host.RunFrames(50);
        Assert.Empty(journal);
        Assert.True(ball.Transform.Position.Y < -2, "the ball fell through the ground");
    }

    /// <summary>
    /// The balls stand 5 units apart so that none touches another, and each result comes from its
    /// own settings alone.
    /// </summary>
    [Fact]
    public void Dynamic_bodies_fall_by_their_gravity_scale_while_kinematic_and_static_ones_move_only_as_told()
    {
        using var host = Host();
        var (falling, _) = Ball("falling", new Vector2(0, 0));
        var (floating, floatingBody) = Ball("floating", new Vector2(5, 0));
        floatingBody.GravityScale = 0;
        var (kinematic, kinematicBody) = Ball("kinematic", new Vector2(10, 0));
        kinematicBody.BodyType = RigidbodyType2D.Kinematic;
        kinematicBody.Velocity = new Vector2(1, 0);
        var (still, stillBody) = Ball("static", new Vector2(15, 0));
        stillBody.BodyType = RigidbodyType2D.Static;
        var (mover, moverBody) = Ball("mover", new Vector2(20, 0));
        moverBody.BodyType = RigidbodyType2D.Kinematic;

        host.RunFrames(50); // one second
        // Free fall for one second covers about 4.9 units. The range leaves room for the error of
        // moving in 50 separate steps.
        Assert.InRange(falling.Transform.Position.Y, -5.2f, -4.6f);
        Assert.Equal(new Vector2(5, 0), new Vector2(floating.Transform.Position.X, floating.Transform.Position.Y));
        Assert.Equal(11, kinematic.Transform.Position.X, 2);
        Assert.Equal(0, kinematic.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(15, 0, 1), still.Transform.Position);

        // Both moves are carried out by the next step.
        moverBody.MovePosition(new Vector2(21, 1));
        moverBody.MoveRotation(45);
        host.Step();
        Assert.Equal(21, mover.Transform.Position.X, 3);
        Assert.Equal(1, mover.Transform.Position.Y, 3);
        Assert.Equal(45, mover.Transform.EulerAngles.Z, 1);
        // A further step must leave the body where it is: the move ends at its target and does not
        // linger as a velocity.
        host.Step();
        Assert.Equal(new Vector2(21, 1), moverBody.Position);
        // 19 units in one step of 0.02 s amount to 950 units per second, and the body must still
        // arrive in that single step.
        moverBody.MovePosition(new Vector2(40, 1));
        host.Step();
        Assert.Equal(40, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_shapes_follow_a_changed_size()
    {
        using var host = Host();
        var (pusher, pusherBody) = Ball("pusher", new Vector2(0, 0));
        pusherBody.BodyType = RigidbodyType2D.Kinematic;
        pusherBody.Velocity = new Vector2(3, 0);
        var (pushed, pushedBody) = Ball("pushed", new Vector2(1.5f, 0));
        pushedBody.GravityScale = 0;
        // In one second the pusher goes from 0 to 3 without being slowed. With two radii of 0.5
        // between the centres, the other ball must be at 4 or beyond.
        host.RunFrames(50);
        Assert.True(pushed.Transform.Position.X > 3.5f, $"pushed to {pushed.Transform.Position.X}");

        Ground(y: -5);
        var box = new SceneObject("box");
        box.Transform.LocalPosition = new Vector3(0, -2, 0);
        var boxCollider = box.AddComponent<BoxCollider2D>();
        box.AddComponent<Rigidbody2D>();
        host.RunFrames(100);
        // The ground's top is at -4.5, so a box of height 1 rests with its centre at -4. At height
        // 3 the centre has to rise to -4.5 + 1.5 = -3, although the body had already come to rest.
        Assert.Equal(-4, box.Transform.Position.Y, 1);
        boxCollider.Size = new Vector2(1, 3);
        host.RunFrames(100);
        Assert.Equal(-3, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void Joints_hold_bodies_and_an_overstrained_joint_breaks_with_an_event_and_goes_away()
    {
        using var host = Host();
        var journal = new List<string>();
        // A pendulum on a hinge at the world origin, and a box held by a weak fixed joint.
        var (bob, _) = Ball("bob", new Vector2(2, 0), 0.2f);
        var hinge = bob.AddComponent<HingeJoint2D>();
        // The anchor is in the body's own space: (-2, 0) from a ball at (2, 0) is the world
        // origin. With no connected body, the hinge holds on to the world.
        hinge.Anchor = new Vector2(-2, 0);
        var (held, _) = Ball("held", new Vector2(10, 0), 0.2f);
        var weld = held.AddComponent<FixedJoint2D>();
        // The limit is low enough for the ball's own weight to break the joint; nothing else pulls
        // on it.
        weld.BreakForce = 5;
        Listen(held, journal, "held");
        // Two bodies at a fixed distance.
        var (first, _) = Ball("first", new Vector2(20, 0), 0.2f);
        var (second, secondBody) = Ball("second", new Vector2(23, 0), 0.2f);
        // No length is given, so the joint keeps the 3 units that separate the bodies at the
        // start.
        first.AddComponent<DistanceJoint2D>().ConnectedBody = secondBody;
        first.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Static;

        host.RunFrames(60);
        Assert.Equal(2, new Vector2(bob.Transform.Position.X, bob.Transform.Position.Y).Length(), 1);
        Assert.True(bob.Transform.Position.Y < -0.5f, "the pendulum swung down");
        Assert.Equal(3, Vector3.Distance(first.Transform.Position, second.Transform.Position), 1);
        Assert.Equal(["held.JointBreak(held)"], journal);
        // The joint is destroyed after its event, so the break is reported once and the ball then
        // falls freely.
        Assert.True(weld.IsDestroyed);
        Assert.True(held.Transform.Position.Y < -1, "the freed body fell");
    }

    [Fact]
    public void Concave_polygons_and_turned_bodies_are_simulated_with_their_pose_written_back()
    {
        using var host = Host();
        // Scaling the object also scales its collider, which makes the ground 30 units wide with
        // its top at -2.5.
        Ground(y: -3).Transform.LocalScale = new Vector3(3, 1, 1);
        var cup = new SceneObject("cup");
        // Outline of a cup with a floor and two walls 0.2 thick. The hollow makes it concave, so
        // it cannot be treated as a single convex shape.
        cup.AddComponent<PolygonCollider2D>().Points = [new(-1, 0), new(1, 0), new(1, 1), new(0.8f, 1), new(0.8f, 0.2f), new(-0.8f, 0.2f), new(-0.8f, 1), new(-1, 1)];
        var cupBody = cup.AddComponent<Rigidbody2D>();
        cupBody.AngularVelocity = 90;
        cupBody.GravityScale = 0;
        host.RunFrames(50);
        // 90 degrees per second for one second, with some room for damping. The Transform and the
        // body must agree on the angle.
        Assert.InRange(cup.Transform.EulerAngles.Z, 80, 95);
        Assert.InRange(cupBody.Rotation, 80, 95);
        cupBody.AngularVelocity = 0;
        cupBody.GravityScale = 1;
        host.RunFrames(150);
        // The origin is in the middle of the cup's underside. It ends at -2.5 if the cup stands
        // upright and at -1.5 if it lies on a side or upside down, and the range allows for each.
        Assert.InRange(cup.Transform.Position.Y, -2.6f, -1.4f);
    }
}
