using System.Numerics;
using Pinwheel.Input;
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
        int down = 0;
        foreach (var touch in Input.Input.Touches)
            if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) down++;
        return down;
    }

    /// <summary>A blocker of the calling thread's engine holds world input.</summary>
    public static bool IsBlocked => Engine.Current?.GetSystem<WorldInput>() is { } world && world.AnyBlocker();

    /// <summary>More than one finger is down, or world input is blocked.</summary>
    public static bool IsHeld => FingersDown() > 1 || IsBlocked;

    /// <summary>The pointer's world point at <paramref name="screenDepth"/> in front of the camera.</summary>
    public static Vector3 PointerWorld(Camera camera, float screenDepth = 0)
    {
        var screen = Input.Input.PointerPosition;
        return camera.ScreenToWorldPoint(new Vector3(screen, screenDepth));
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
