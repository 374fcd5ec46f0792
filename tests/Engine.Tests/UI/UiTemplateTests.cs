/*
 * Instantiates UI from JSON templates next to the UiScene canvas and checks it by position, hit
 * tests and a scripted click. Each test parses the text, wraps the result in an ObjectTemplate,
 * instantiates it and runs frames before it asserts. The JSON names components, fields and a
 * listener method as strings, so a rename in C# shows up when these tests run and not when they
 * compile.
 */
using System.Numerics;
using System.Text;
using Pinwheel.Content;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Tests.UI;

public class UiTemplateTests
{
    /// <summary>
    /// Block's anchors span the canvas with no added size, so it fills 800 by 600. Badge hangs by
    /// its top right corner 10 units inside Block's, at (790, 590), and its size of 100 by 50 puts
    /// the opposite corner at (690, 540).
    /// </summary>
    const string LoadingCanvas = """
        {"format": "pinwheel-template/1", "root": {
          "name": "LoadingCanvas",
          "components": [{"type": "RectTransform"}, {"type": "Canvas"}, {"type": "GraphicRaycaster"}],
          "children": [
            {"name": "Block",
             "components": [
               {"type": "RectTransform", "fields": {"_anchorMin": [0, 0], "_anchorMax": [1, 1], "_sizeDelta": [0, 0]}},
               {"type": "Image", "fields": {"_color": [0, 0, 0, 1]}}],
             "children": [
               {"name": "Badge", "transform": {"position": [0, 0, 5]},
                "components": [
                  {"type": "RectTransform", "fields": {"_anchorMin": [1, 1], "_anchorMax": [1, 1], "_pivot": [1, 1],
                    "_anchoredPosition": [-10, -10], "_sizeDelta": [100, 50]}},
                  {"type": "Image"}, {"type": "Button"}]}]}]}}
        """;

    [Fact]
    public void A_template_places_its_UI_by_the_stored_anchors_and_anchored_positions()
    {
        using var ui = new UiScene(800, 600);
        var root = TemplateDocument.ParseTemplate(Encoding.UTF8.GetBytes(LoadingCanvas), "LoadingCanvas");
        var canvas = new ObjectTemplate("LoadingCanvas", root, null).Instantiate();
        ui.Frame();

        var badge = (RectTransform)canvas.Transform.Find("Block/Badge")!;
        Span<Vector3> corners = stackalloc Vector3[4];
        badge.GetWorldCorners(corners);
        Assert.Equal(new Vector3(690, 540, 5), corners[0]);
        Assert.Equal(new Vector3(790, 590, 5), corners[2]);
        // This point lies on both Badge and Block, and the child wins over its parent; (100, 100)
        // lies on Block alone.
        Assert.Equal("Badge", ui.HitAt(new Vector2(700, 560))?.Name);
        Assert.Equal("Block", ui.HitAt(new Vector2(100, 100))?.Name);
        Assert.Equal(Color.Black, canvas.Transform.Find("Block")!.SceneObject.GetComponent<Image>()!.Color);
    }

    public sealed class TemplateTapCounter : Behaviour
    {
        public int Taps;
        /// <summary>
        /// Reached through the method name in the button's data, so a search for callers finds
        /// none.
        /// </summary>
        public void Tapped() => Taps++;
    }

    [Fact]
    public void A_button_from_a_template_calls_the_listener_set_up_in_its_data()
    {
        const string json = """
            {"format": "pinwheel-template/1", "root": {
              "name": "Popup",
              "components": [{"type": "RectTransform", "fields": {"_sizeDelta": [200, 100]}}, {"type": "Canvas"}, {"type": "GraphicRaycaster"},
                             {"type": "TemplateTapCounter"}],
              "children": [
                {"name": "Ok", "components": [
                  {"type": "RectTransform", "fields": {"_sizeDelta": [80, 40]}},
                  {"type": "Image"},
                  {"type": "Button", "fields": {"_onClick": {"PersistentListeners": [
                    {"Target": {"$ref": "", "$component": "TemplateTapCounter"}, "MethodName": "Tapped"}]}}}]}]}}
            """;
        using var ui = new UiScene(800, 600);
        // Capture starts before the template is loaded, so warnings from loading count too.
        using var log = Log.Capture();
        var popup = new ObjectTemplate("Popup", TemplateDocument.ParseTemplate(Encoding.UTF8.GetBytes(json), "Popup"), null).Instantiate();
        // Press and release fall in separate frames at the screen centre, which the 80 by 40
        // button covers.
        ui.Input.PointerDown(new Vector2(400, 300)).NextFrame().PointerUp().NextFrame();
        ui.Frame(3);

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(1, popup.GetComponent<TemplateTapCounter>()!.Taps);
    }
}
