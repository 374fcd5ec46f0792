/*
 * Runs small 3D scenes through a headless host with a 0.02-second step and checks the contact
 * events, positions and velocities that come out. Listener3D turns each callback into a line such
 * as "ball.CollisionEnter(ground)". Listen attaches one to an object and points it at the test's
 * journal, so several listeners sharing a list also record the order in which objects were told.
 * The tests clear the journal between phases, so each assertion covers just the steps run since
 * the last clear.
 */
using System.Numerics;
using Pinwheel.Physics;

namespace Pinwheel.Tests.Physics;

/// <summary>Writes every 3D physics event it hears to a shared journal.</summary>
public sealed class Listener3D : Component, ICollisionEvents3D
{
    /// <summary>
    /// A private list until Listen swaps in the test's own, which is what lets two listeners
    /// interleave their lines.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    /// <summary>
    /// Keeps the whole Collision, because a journal line holds names alone and the tests also need
    /// contacts and relative velocity.
    /// </summary>
    public readonly List<Collision> Collisions = new();

    void Note(string what, Component other) => Journal.Add($"{Label}.{what}({other.Name})");

    public void OnCollisionEnter(Collision c) { Collisions.Add(c); Note("CollisionEnter", c.Collider); }
    public void OnCollisionStay(Collision c) => Note("CollisionStay", c.Collider);
    public void OnCollisionExit(Collision c) => Note("CollisionExit", c.Collider);
    public void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    public void OnTriggerStay(Collider other) => Note("TriggerStay", other);
    public void OnTriggerExit(Collider other) => Note("TriggerExit", other);
}

public class Simulation3DTests
{
    static Listener3D Listen(SceneObject obj, List<string> journal, string label)
    {
        var listener = obj.AddComponent<Listener3D>();
        (listener.Journal, listener.Label) = (journal, label);
        return listener;
    }

    [Fact]
    public void A_sphere_falling_onto_a_box_rests_on_it_and_begins_stays_and_ends_the_collision()
    {
        using var host = new HeadlessHost(0.02);
        var journal = new List<string>();
        var ground = new SceneObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var ball = new SceneObject("ball");
        ball.Transform.LocalPosition = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        var ballListener = Listen(ball, journal, "ball");
        Listen(ground, journal, "ground");

        // The predicate ends the run at the first recorded event, so the assertions below see the
        // moment of impact and not a later stay.
        host.RunUntil(() => journal.Count > 0, 200);
        Assert.Equal(["ground.CollisionEnter(ball)", "ball.CollisionEnter(ground)"], journal);
        var hit = ballListener.Collisions[0];
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
        // The normal handed to the ball points up, from the ground towards the ball.
        Assert.True(hit.Contacts[0].Normal.Y > 0.99f, $"{hit.Contacts[0].Normal}");
        // The ball drops 2 units, from y = 3 to y = 1; at 9.81 units/s² that gives about √(2 ×
        // 9.81 × 2) = 6.3. The sign is positive although the ball moves down, so the value is the
        // other body's velocity minus the ball's own.
        Assert.InRange(hit.RelativeVelocity.Y, 5, 8);

        journal.Clear();
        host.RunFrames(20);
        // 20 frames times two listeners, one stay for each per frame.
        Assert.Equal(40, journal.Count);
        Assert.All(journal, e => Assert.Contains("CollisionStay", e));
        // The ground's top is at 0.5 and the ball's radius is 0.5, so its centre rests at 1.
        Assert.Equal(1, ball.Transform.Position.Y, 2);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.3f, $"{body.Velocity}");

        journal.Clear();
        // Jumps well past the ground's edge at x = 5; the pair's exit is raised by the next step.
        ball.Transform.Position = new Vector3(20, 10, 0);
        host.Step();
        Assert.Equal(["ground.CollisionExit(ball)", "ball.CollisionExit(ground)"], journal);
    }

    [Fact]
    public void A_kinematic_box_moved_through_a_trigger_enters_stays_and_leaves_it()
    {
        using var host = new HeadlessHost(0.02);
        var journal = new List<string>();
        var zone = new SceneObject("zone");
        var sphere = zone.AddComponent<SphereCollider>();
        (sphere.Radius, sphere.IsTrigger) = (1, true);
        Listen(zone, journal, "zone");
        var mover = new SceneObject("mover");
        mover.Transform.LocalPosition = new Vector3(-3, 0, 0);
        mover.AddComponent<BoxCollider>();
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        // Two static colliders overlapping each other raise nothing: a pair needs a body.
        new SceneObject("still").AddComponent<BoxCollider>();

        var seen = new List<string>();
        for (int frame = 0; frame < 6; frame++)
        {
            // The box visits x = -2, -1, 0, 1, 2, 3. With a half width of 0.5 against a radius of
            // 1 it overlaps while |x| < 1.5, so it enters at -1, stays at 0 and 1, and exits at 2.
            mover.Transform.LocalPosition += new Vector3(1, 0, 0);
            host.Step();
            // A silent frame adds an empty string, so the index in seen is the frame number.
            seen.Add(string.Join(" ", journal));
            journal.Clear();
        }
        Assert.Equal(["", "zone.TriggerEnter(mover)", "zone.TriggerStay(mover)", "zone.TriggerStay(mover)", "zone.TriggerExit(mover)", ""], seen);
        // Nothing sets this velocity: it follows from the movement, 1 unit in 0.02 s = 50 units/s.
        Assert.Equal(new Vector3(50, 0, 0), mover.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void Two_dynamic_bodies_meeting_share_the_push_and_a_disabled_collider_ends_its_pairs()
    {
        using var host = new HeadlessHost(0.02);
        var journal = new List<string>();
        var (left, leftBody) = Body("left", -1.2f, 2);
        var (right, rightBody) = Body("right", 1.2f, -2);
        Listen(left, journal, "left");
        // The surfaces start 2.4 - 1 = 1.4 apart and close at 4 units/s, so they meet after about
        // 0.35 s, or 18 steps, well within 50.
        host.RunUntil(() => journal.Count > 0, 50);
        Assert.Equal(["left.CollisionEnter(right)"], journal);
        host.Step();
        Assert.True(Vector3.Distance(left.Transform.Position, right.Transform.Position) > 0.99f);
        // Equal velocities mean the pair neither bounces apart nor keeps pressing together.
        Assert.Equal(leftBody.Velocity.X, rightBody.Velocity.X, 3);

        journal.Clear();
        right.GetComponent<SphereCollider>()!.Enabled = false;
        host.Step();
        Assert.Equal(["left.CollisionExit(right)"], journal);

        // Gravity is off so that the motion stays on the x axis and the two spheres meet head on.
        static (SceneObject, Rigidbody) Body(string name, float x, float speed)
        {
            var obj = new SceneObject(name);
            obj.Transform.LocalPosition = new Vector3(x, 0, 0);
            obj.AddComponent<SphereCollider>();
            var body = obj.AddComponent<Rigidbody>();
            (body.UseGravity, body.Velocity) = (false, new Vector3(speed, 0, 0));
            return (obj, body);
        }
    }
}
