/*
 * Checks how scenes are registered, loaded and replaced, and which objects survive. A scene is
 * registered as a name with a callback that builds its objects. LoadScene only asks for the load,
 * so the tests run a frame before looking at the outcome through SceneObject.Find, IsDestroyed and
 * the SceneLoaded notices.
 */
namespace Pinwheel.Tests.Core;

public class SceneTests
{
    sealed class SceneWatcher : Behaviour
    {
        public List<string> Seen = new();
        protected override void OnSceneLoaded(Scene scene, SceneLoadMode mode) => Seen.Add($"{scene.Name}:{mode}");
    }

    [Fact]
    public void A_replacing_load_destroys_the_old_objects_but_not_those_kept_alive()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        // The order of registration gives the build index: Menu becomes 0 and Game 1, which the
        // load by number below relies on.
        scenes.Register("Menu", s => new SceneObject("menu-root"));
        scenes.Register("Game", s => new SceneObject("game-root"));
        var notices = new List<string>();
        scenes.SceneLoaded += (s, m) => notices.Add($"{s.Name}#{s.BuildIndex}:{m}");

        var manager = new SceneObject("[Manager]");
        var watcher = manager.AddComponent<SceneWatcher>();
        SceneObject.KeepAlive(manager);
        var doomed = new SceneObject("doomed");

        scenes.LoadScene("Menu");
        Assert.False(doomed.IsDestroyed); // loads happen at the end of the frame
        host.Step();
        Assert.True(doomed.IsDestroyed);
        Assert.Equal("Menu", scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("menu-root"));

        scenes.LoadScene(1, SceneLoadMode.Additive);
        host.Step();
        Assert.NotNull(SceneObject.Find("menu-root"));
        Assert.NotNull(SceneObject.Find("game-root"));
        // An additive load leaves the active scene as it was.
        Assert.Equal("Menu", scenes.ActiveScene.Name);

        scenes.LoadScene("Game");
        host.Step();
        Assert.Null(SceneObject.Find("menu-root"));
        Assert.False(manager.IsDestroyed);
        Assert.Same(manager, SceneObject.Find("[Manager]"));
        Assert.Equal(["Menu#0:Replace", "Game#1:Additive", "Game#1:Replace"], notices);
        // The watcher sees all three loads only because its object is kept alive through both
        // replacing ones.
        Assert.Equal(["Menu:Replace", "Game:Additive", "Game:Replace"], watcher.Seen);
    }

    sealed class FrameRecorder : Behaviour
    {
        /// <summary>
        /// -1 means no update yet; only the first update stores its frame number.
        /// </summary>
        public int FirstUpdateFrame = -1;
        protected override void OnUpdate() { if (FirstUpdateFrame < 0) FirstUpdateFrame = Time.FrameCount; }
    }

    // The first frame must show the first scene (a window would otherwise present an empty frame first); later
    // loads still wait for the end of the frame they were asked in.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 4)]
    public void A_scene_asked_for_before_the_first_frame_runs_in_that_frame(int framesBefore, int firstUpdate)
    {
        using var host = new HeadlessHost();
        FrameRecorder? recorder = null;
        host.Engine.Scenes.Register("Launch", _ => recorder = new SceneObject("page").AddComponent<FrameRecorder>());
        host.RunFrames(framesBefore);
        host.Engine.Scenes.LoadScene("Launch");
        // Runs one frame past the expected one. With (0, 1) the scene is loaded in time for frame
        // 1. With (2, 4) it is asked for after frame 2, loaded at the end of frame 3 and first
        // updated in frame 4, so frames 3 to 5 are run.
        host.RunFrames(firstUpdate - framesBefore + 1);
        Assert.Equal(firstUpdate, recorder!.FirstUpdateFrame);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_the_scene_list()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Menu", _ => { });
        var e = Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("Nope"));
        Assert.Contains("Menu", e.Message);
        // Only index 0 is registered, so 3 is out of range. Registering a name twice is refused as
        // well.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Scenes.LoadScene(3));
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Register("Menu", _ => { }));
    }

    [Fact]
    public void A_child_of_a_kept_alive_object_keeps_its_root_alive_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        host.Engine.Scenes.Register("Next", _ => { });
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        // Called on a child, this keeps the whole tree from the root alive and logs a warning.
        SceneObject.KeepAlive(child);
        host.Engine.Scenes.LoadScene("Next");
        host.Step();
        Assert.False(root.IsDestroyed);
        Assert.True(log.Contains("root objects", LogLevel.Warning));
    }
}
