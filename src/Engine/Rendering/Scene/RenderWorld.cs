using System.Runtime.CompilerServices;

namespace Pinwheel.Rendering;

/// <summary>The enabled cameras and renderers of one engine.</summary>
sealed class RenderWorld
{
    static readonly ConditionalWeakTable<Engine, RenderWorld> Worlds = new();

    // A list, not a set: every frame walks it twice, and removal swaps the last one into the gap.
    readonly List<Renderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    long _nextSequence;

    public static RenderWorld Of(Engine engine) => Worlds.GetValue(engine, _ => new RenderWorld());

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;

    public void Add(Renderer r)
    {
        if (r.WorldIndex >= 0) return;
        r.WorldIndex = _renderers.Count;
        _renderers.Add(r);
        r.Sequence = _nextSequence++;
    }

    public void Remove(Renderer r)
    {
        int i = r.WorldIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        var last = _renderers[^1];
        _renderers[i] = last;
        last.WorldIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.WorldIndex = -1;
        if (r.IsVisible) { r.IsVisible = false; RendererEvents.BecameInvisible(r); }
    }

    public void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    public void Remove(Camera c) => _cameras.Remove(c);

    bool _reportedNoMainCamera;

    /// <summary>
    /// The first enabled camera tagged "MainCamera", or null. Asked when there is none, it says so in the log, once
    /// until there is one again: otherwise a script meets the nil only where it first uses it, far from the cause.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.SceneObject.Tag != "MainCamera") continue;
                _reportedNoMainCamera = false;
                return camera;
            }
            if (!_reportedNoMainCamera)
            {
                _reportedNoMainCamera = true;
                Log.Warning("RENDER", "Camera.Main is nil: no enabled camera is tagged \"MainCamera\"" + (_cameras.Count == 0
                    ? " (there is no enabled camera)"
                    : $" (enabled: {string.Join(", ", _cameras.Select(c => $"\"{c.SceneObject.Name}\""))}); set the main one's SceneObject.Tag to \"MainCamera\""));
            }
            return null;
        }
    }

    /// <summary>Enabled cameras by depth, then by the order they were enabled.</summary>
    /// <summary>
    /// Fills <paramref name="into"/> with the cameras by depth, those of equal depth in the order they were added.
    /// A reused list and an insertion sort: this runs every frame, on a handful of cameras, and must not allocate.
    /// </summary>
    public void CamerasByDepth(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            for (; j >= 0 && into[j].Depth > c.Depth; j--) into[j + 1] = into[j];
            into[j + 1] = c;
        }
    }
}

static class RendererEvents
{
    /// <summary>Whether the renderer's object has an <see cref="IRendererListener"/>; asked for every visible renderer every frame.</summary>
    public static bool HasListeners(Renderer r)
    {
        var obj = r.SceneObject;
        // Most objects have no listener: that answer is kept until the object's components change.
        if (r.ListenersCheckedAt != obj.ComponentsVersion)
        {
            r.HasListeners = HasListeners(obj);
            r.ListenersCheckedAt = obj.ComponentsVersion;
        }
        return r.HasListeners;
    }

    // Index loops: this runs every frame and must not allocate.
    public static void WillRender(Renderer r)
    {
        var components = r.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRendererListener l && components[i] is not Behaviour { Enabled: false }) l.OnWillRenderObject();
    }

    static bool HasListeners(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRendererListener) return true;
        return false;
    }

    public static void BecameVisible(Renderer r)
    {
        var components = r.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRendererListener l) l.OnBecameVisible();
    }

    public static void BecameInvisible(Renderer r)
    {
        var components = r.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRendererListener l) l.OnBecameInvisible();
    }
}
