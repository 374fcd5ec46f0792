/*
 * Checks a singleton component that creates itself: the first read of Instance makes it,
 * HasInstance answers without making it, and each engine has its own. The tests start a headless
 * host before they touch the manager, since it lives in that host's engine.
 */
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

public class SingletonBehaviourTests
{
    sealed class Manager : SingletonBehaviour<Manager>
    {
        public Manager() : base("[Manager]") { }
        /// <summary>
        /// Counts the calls of the creation hook, so that a second call for the same manager would
        /// show.
        /// </summary>
        public int Created;
        protected override void OnSingletonCreate() => Created++;
    }

    [Fact]
    public void The_first_use_creates_one_named_manager_that_survives_scene_loads()
    {
        using var host = new HeadlessHost();
        Assert.False(Manager.HasInstance);
        var m = Manager.Instance;
        Assert.Same(m, Manager.Instance);
        Assert.Equal("[Manager]", m.SceneObject.Name);
        Assert.Equal(1, m.Created);
        host.Engine.Scenes.Register("Next", _ => { });
        host.Engine.Scenes.LoadScene("Next");
        host.Step();
        Assert.Same(m, Manager.Instance);
    }

    [Fact]
    public void A_second_copy_destroys_its_own_object_and_a_destroyed_manager_is_made_anew()
    {
        using var host = new HeadlessHost();
        var first = Manager.Instance;
        var second = new SceneObject("other").AddComponent<Manager>();
        host.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, Manager.Instance);
        // The object goes at once, so HasInstance is false without a step and the next read of
        // Instance makes a new manager.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.False(Manager.HasInstance);
        Assert.NotSame(first, Manager.Instance);
    }

    [Fact]
    public void Each_engine_has_its_own_manager()
    {
        Manager a;
        // The first host is disposed before the second starts, and the manager kept from it must
        // not come back.
        using (new HeadlessHost()) a = Manager.Instance;
        using var host = new HeadlessHost();
        Assert.NotSame(a, Manager.Instance);
    }
}
