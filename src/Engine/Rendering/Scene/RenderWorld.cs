using System.Runtime.CompilerServices;

namespace Pinwheel.Rendering;

/// <summary>The enabled cameras and renderers of one engine.</summary>
internal sealed class RenderWorld
{
    static readonly ConditionalWeakTable<Engine, RenderWorld> Worlds = new();

    readonly HashSet<Renderer> _renderers = new(ReferenceEqualityComparer.Instance);
    readonly List<Camera> _cameras = new();
    readonly Dictionary<Renderer, long> _sequence = new(ReferenceEqualityComparer.Instance);
    long _nextSequence;

    public static RenderWorld Of(Engine engine) => Worlds.GetValue(engine, _ => new RenderWorld());

    public IReadOnlyCollection<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Registration order, used to keep draws with equal sort keys in a stable order.</summary>
    public long SequenceOf(Renderer r) => _sequence.GetValueOrDefault(r);

    public void Add(Renderer r)
    {
        if (_renderers.Add(r)) _sequence[r] = _nextSequence++;
    }

    public void Remove(Renderer r)
    {
        _renderers.Remove(r);
        _sequence.Remove(r);
        if (r.IsVisible) { r.IsVisible = false; RendererEvents.BecameInvisible(r); }
    }

    public void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    public void Remove(Camera c) => _cameras.Remove(c);

    public Camera? MainCamera => _cameras.FirstOrDefault(c => c.SceneObject.Tag == "MainCamera");

    /// <summary>Enabled cameras by depth, then by the order they were enabled.</summary>
    public Camera[] CamerasByDepth() => _cameras.OrderBy(c => c.Depth).ToArray();
}

internal static class RendererEvents
{
    public static void WillRender(Renderer r)
    {
        foreach (var c in r.SceneObject.Components)
            if (c is IRendererListener l && c is not Behaviour { Enabled: false }) l.OnWillRenderObject();
    }

    public static void BecameVisible(Renderer r)
    {
        foreach (var c in r.SceneObject.Components)
            if (c is IRendererListener l) l.OnBecameVisible();
    }

    public static void BecameInvisible(Renderer r)
    {
        foreach (var c in r.SceneObject.Components)
            if (c is IRendererListener l) l.OnBecameInvisible();
    }
}
