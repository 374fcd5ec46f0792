/*
 * Runs Lua scripts against the shared binding set and checks that they can create painting and
 * particle components, set their properties and read them back. Each test opens a shell rig,
 * captures the log and makes its own Lua state; the script returns several values, which are
 * turned into text and compared as a list. When DoString gives null the test throws with the
 * captured log, so that the Lua error appears in the test result.
 */
using Pinwheel.Lua;
using Pinwheel.Particles;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Painting;

/// <summary>The painting components as the game logic sets them up: through the process's one binding set.</summary>
[Collection(ProcessStateCollection.Name)]
public class PaintingLuaTests
{
    [Fact]
    public void Scripts_set_up_painters_checkers_and_a_particle_emitter_on_scene_objects()
    {
        using var rig = new ShellRig();
        using var log = Log.Capture();
        using var lua = new LuaState(AppLuaBindings.Shared);
        var r = lua.DoString("""
            local o = SceneObject.New('page')
            local painter = o:AddComponent(RenderTexturePainter)
            painter.paintType = RenderTexturePainter.PaintType.DrawColorfulLine
            painter.canvasWidth = 1
            painter.canvasHeight = 300
            painter.brushScale = 2
            painter.isErase = true
            local checker = o:AddComponent(PaintCompleteChecker)
            local data = ScribbleCheckData.New()
            checker.checkData = data
            local picture = SceneObject.New('picture'):AddComponent(Painter)
            picture.paintType = Painter.PaintType.ScribbleOverlay
            local emitter = SceneObject.New('sparkles'):AddComponent(ParticleEmitter2D)
            local config = Particle2DConfig.New()
            config.maxParticles = 40
            config.emitterType = Particle2DEmitterType.RADIAL
            emitter.config = config
            emitter:Emit(10)
            return painter.canvasWidth, painter.canvasHeight, painter.isErase, checker.Progress, picture.renderTexWidth,
                emitter.particleCount, emitter.config.maxParticles
            """, "test") ?? throw new Xunit.Sdk.XunitException("Lua failed: " + string.Join("\n", log.Texts()));
        // The width set to 1 reads back as 512, while the height of 300 stays. Progress is 1
        // though nothing was painted, the picture's width of 256 was not set by the script, and
        // Emit(10) gives 10 particles under the limit of 40. Invariant formatting keeps the text
        // independent of the machine's culture.
        Assert.Equal(["512", "300", "True", "1", "256", "10", "40"], r.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)));
        // The script does not return the emitter type, so it is read from the component itself.
        var emitter = SceneObject.Find("sparkles")!.GetComponent<ParticleEmitter2D>();
        Assert.Equal(Particle2DEmitterType.RADIAL, emitter!.config.emitterType);
    }

    [Fact]
    public void Scripts_size_a_model_painters_canvas_and_choose_its_pen_colour()
    {
        using var rig = new ShellRig();
        using var log = Log.Capture();
        using var lua = new LuaState(AppLuaBindings.Shared);
        // The size is set before Init, and the render texture's 512 by 128 shows that Init used
        // it. The pcall catches the error raised by a width of 0, so refused is true and the width
        // read afterwards is still 512.
        var r = lua.DoString("""
            local painter = SceneObject.New('toy'):AddComponent(Paint3D)
            painter.renderTexWidth = 512
            painter.renderTexHeight = 128
            painter.penColor = Color.New(0, 0.5, 1, 1)
            painter.sourceTex = Texture2D.New(4, 4)
            painter.canvasMat = Material.New(Shader.Find('Pinwheel/Sprite'))
            painter:Init()
            local refused = not pcall(function() painter.renderTexWidth = 0 end)
            return painter.renderTexture.Width, painter.renderTexture.Height, painter.penColor.b, refused, painter.renderTexWidth
            """, "test") ?? throw new Xunit.Sdk.XunitException("Lua failed: " + string.Join("\n", log.Texts()));
        Assert.Equal(["512", "128", "1", "True", "512"], r.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)));
    }
}
