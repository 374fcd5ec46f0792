using System.Numerics;
using Pinwheel.Input;
using Pinwheel.Physics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// What the sprite drag and the tap components ask of the pointer before they act on world sprites: whether more
/// than one finger is down (they then do nothing at all), and whether something the device shows over the game
/// (a dialog, a full-screen advert) keeps world input away. The app adds that test with <see cref="AddBlocker"/>.
/// </summary>
public sealed class WorldInput : EngineSystem
{
    readonly List<Func<bool>> _blockers = new();
    // Point queries of this frame: every touch component asks at the same finger positions.
    readonly List<(Vector2 Point, int Mask, Collider2D? Found)> _queries = new();
    int _queriesFrame = -1;

    public static WorldInput Of(Engine engine) => engine.GetSystem<WorldInput>() ?? engine.AddSystem(new WorldInput());

    /// <summary>While <paramref name="blocking"/> answers true, world drags and taps are held as if two fingers were down.</summary>
    public void AddBlocker(Func<bool> blocking) => _blockers.Add(blocking ?? throw new ArgumentNullException(nameof(blocking)));

    public void RemoveBlocker(Func<bool> blocking) => _blockers.Remove(blocking);

    bool AnyBlocker()
    {
        foreach (var blocking in _blockers)
            if (blocking()) return true;
        return false;
    }

    /// <summary>Fingers on the screen this frame (those lifting in this frame are not down any more).</summary>
    public static int FingersDown()
    {
        // Every world sprite asks each frame: indexed, so no enumerator is allocated.
        var touches = Input.Input.Touches;
        int down = 0;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) down++;
        return down;
    }

    /// <summary>A blocker of the calling thread's engine holds world input.</summary>
    public static bool IsBlocked => Engine.Current?.GetSystem<WorldInput>() is { } world && world.AnyBlocker();

    /// <summary>More than one finger is down, or world input is blocked.</summary>
    public static bool IsHeld => FingersDown() > 1 || IsBlocked;

    /// <summary>
    /// The collider with the lowest depth at the point on the mask's layers, asked once per frame for each point and
    /// mask however many sprites ask (what moves later in the frame is seen in the next).
    /// </summary>
    public static Collider2D? TopmostCollider(Vector2 point, int mask)
    {
        var world = Of(Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread"));
        int frame = world.Engine.Time.FrameCount;
        if (frame != world._queriesFrame)
        {
            world._queries.Clear();
            world._queriesFrame = frame;
        }
        foreach (var (p, m, found) in world._queries)
            if (p == point && m == mask) return found is { IsDestroyed: false } ? found : null;
        var hit = Physics2D.Current.OverlapPoint(point, mask);
        world._queries.Add((point, mask, hit));
        return hit;
    }

    /// <summary>The pointer's world point at <paramref name="screenDepth"/> in front of the camera.</summary>
    public static Vector3 PointerWorld(Camera camera, float screenDepth = 0)
    {
        var screen = Input.Input.PointerPosition;
        return camera.ScreenToWorldPoint(new Vector3(screen, screenDepth));
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
