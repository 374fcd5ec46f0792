/*
 * A Lua script plays and cross-fades clips on an Animator, and the test checks what the script
 * hears and what it reads back. Actor is attached to the hero beside the Animator, so clip events
 * reach its methods, and its record calls end up in rig.Calls. Separate chunks passed to rig.Run
 * act as the calling script and return values to the test.
 */
using System.Numerics;
using Pinwheel.Animation;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.Tests.Shell.LuaHosting;

namespace Pinwheel.Shell.Tests.Layout;

[Collection(LuaRuntimeCollection.Name)]
public class LayoutFromLuaTests
{
    /// <summary>
    /// OnAnimatorMove can come on many frames, so the counter lets only the first be recorded and
    /// the list of calls stays short and exact.
    /// </summary>
    const string Actor = """
        local Actor = {}
        Actor.__index = Actor
        function Actor.New() return setmetatable({ moves = 0 }, Actor) end
        function Actor:OnStep(foot) record("step " .. foot) end
        function Actor:OnAnimatorMove() self.moves = self.moves + 1; if self.moves == 1 then record("moved") end end
        return Actor
        """;

    [Fact]
    public void A_script_plays_and_cross_fades_clips_hears_their_events_and_reads_screen_points()
    {
        using var rig = new LuaRig(new Dictionary<string, string> { ["Tests/Actor.lua"] = Actor });
        // The installed device is shared by the whole process, so the finally block removes it
        // even when an assertion fails.
        GraphicsDevice.Install(new HeadlessGraphicsDevice(1920, 1080));
        try
        {
            var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>().Orthographic = true;
            var hero = new SceneObject("hero");
            var animator = hero.AddComponent<Animator>();
            animator.AddClip(new AnimationClip("walk", 1, AnimationWrapMode.Loop, events: [new AnimationEvent(0.5f, "OnStep", "left")]));
            // The single curve raises y from 0 to 2 over the clip's half second.
            animator.AddClip(new AnimationClip("jump", 0.5f, AnimationWrapMode.Once,
                [new AnimationCurveBinding("", "position.y", new AnimationCurve([new AnimationKey(0, 0), new AnimationKey(0.5f, 2)]))]));
            rig.Add<LuaAnimatorComponent>("Tests/Actor", on: hero);
            rig.Host.RunFrames(1);

            var answers = rig.Run("""
                local a = SceneObject.Find("hero"):GetComponent(Animator)
                a:Play("walk")
                return a.isPlaying, a.currentClip, Native2dScreenUtil.GetScreenHeight(), Native2dScreenUtil.GetScreenTopRight().X
                """);
            Assert.Equal(true, answers[0]);
            Assert.Equal("walk", answers[1]);
            // The view is 10 units high, so at 1920 × 1080 the right edge lies at 5 · 16 / 9 =
            // 8.889. Convert accepts whichever numeric type Lua hands back.
            Assert.Equal(10.0, Convert.ToDouble(answers[2]), 3);
            Assert.Equal(8.889, Convert.ToDouble(answers[3]), 3);

            rig.Host.FrameDelta = 0.1;
            // Six frames of 0.1 reach 0.6 s, past the event at 0.5 and short of the loop at 1, so
            // the step is heard once.
            rig.Host.RunFrames(6);
            Assert.Equal(["moved", "step left"], rig.Calls);
            rig.Run("""SceneObject.Find("hero"):GetComponent(Animator):CrossFade("jump", 0.2)""");
            // Ten frames make a full second, longer than the jump. A clip played once stops there
            // but stays the current clip, and y keeps its last key's value.
            rig.Host.RunFrames(10);
            Assert.Equal("jump", animator.currentClip);
            Assert.False(animator.isPlaying);
            Assert.Equal(2, hero.Transform.LocalPosition.Y, 3);
            Assert.Empty(rig.Failures);
        }
        finally { GraphicsDevice.Install(null); }
    }
}
