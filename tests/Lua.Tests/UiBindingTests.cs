/*
 * Drives the game engine's UI from a Lua script on a headless device, with input that is scripted
 * frame by frame. The script builds a canvas, a button and a label with a link, and attaches Lua
 * listeners. The test then plays a tap through the host's frames and reads the counters back from
 * Lua globals.
 */
using System.Numerics;
using Pinwheel.Input;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Lua.Tests;

/// <summary>The UI set used from Lua: a script builds a small screen and reacts to taps.</summary>
public class UiBindingTests
{
    static readonly LuaBindings Bindings = new LuaBindings().AddGameEngine();

    [Fact]
    public void A_script_builds_a_canvas_with_a_button_and_a_linked_label_and_hears_taps()
    {
        // Set up before the host and its systems, and taken away in the finally block, which runs
        // after the usings inside the try have been disposed.
        GraphicsDevice.Install(new HeadlessGraphicsDevice(800, 600));
        try
        {
            using var host = new HeadlessHost();
            var source = new ScriptedInputSource();
            host.Engine.AddSystem(new InputSystem(source));
            host.Engine.AddSystem(new EventSystem());
            host.Engine.AddSystem(new RenderSystem());
            using var t = new LuaTestState(Bindings);
            t.Run("""
                clicks, links = 0, {}
                local canvasObject = SceneObject.New("Canvas")
                canvasObject:AddComponent(Canvas)
                canvasObject:AddComponent(GraphicRaycaster)
                local buttonObject = SceneObject.New("Play")
                local rect = buttonObject:AddComponent(RectTransform)
                rect:SetParent(canvasObject.Transform, false)
                rect.SizeDelta = { X = 200, Y = 100 }
                buttonObject:AddComponent(Image).Color = { R = 1, G = 0.8, B = 0.2, A = 1 }
                buttonObject:AddComponent(Button).OnClick:AddListener(function() clicks = clicks + 1 end)
                local labelObject = SceneObject.New("Consent")
                local labelRect = labelObject:AddComponent(RectTransform)
                labelRect:SetParent(canvasObject.Transform, false)
                labelRect.AnchoredPosition = { X = 0, Y = -200 }
                labelRect.SizeDelta = { X = 600, Y = 60 }
                local label = labelObject:AddComponent(Label)
                label.Text = '同意 <a href=1>使用条款</a>'
                label.OnLinkClick:AddListener(function(target) links[#links + 1] = target end)
                return EventSystem.Current:IsPointerOverGameObject()
                """);
            // The point is the middle of the 800 by 600 screen, where the button lies. Press,
            // release and move take one frame each, which matches the three frames run below. The
            // label sits 200 units lower, so its link hears nothing and #links stays 0.
            source.PointerDown(new Vector2(400, 300)).NextFrame().PointerUp().NextFrame().MoveMouse(new Vector2(400, 300)).NextFrame();
            host.RunFrames(3);
            var r = t.Run("return clicks, EventSystem.Current:IsPointerOverGameObject(), #links");
            Assert.Equal(new object?[] { 1.0, true, 0.0 }, r);
            // pcall returns false and then the message, so index 1 holds the error. A Label comes
            // from AddComponent, and New on it has to fail with its name in the text.
            Assert.Contains("Label", t.Run("return pcall(function() return Label.New() end)")[1]!.ToString());
        }
        finally
        {
            GraphicsDevice.Install(null);
        }
    }
}
