using System.Numerics;

namespace Pinwheel.Input;

/// <summary>
/// Input that tests and demos write in advance, frame by frame: each call adds to the current frame,
/// <see cref="NextFrame"/> closes it. Each poll plays one frame; when the script runs out the last state holds.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    Vector2 _scroll;
    readonly Queue<List<Action>> _frames = new();
    List<Action> _open = new();
    Vector2 _mouse;
    int _buttons;
    readonly Dictionary<int, Vector2> _touches = new();
    readonly List<(int Finger, Vector2 Position)> _canceled = new();
    readonly HashSet<Key> _keys = new();

    public int PendingFrames => _frames.Count + (_open.Count > 0 ? 1 : 0);

    ScriptedInputSource Add(Action change) { _open.Add(change); return this; }

    public ScriptedInputSource MoveMouse(Vector2 position) => Add(() => _mouse = position);
    public ScriptedInputSource PointerDown(Vector2 position, int button = 0) => Add(() => { _mouse = position; _buttons |= 1 << button; });
    public ScriptedInputSource PointerMove(Vector2 position) => MoveMouse(position);
    public ScriptedInputSource PointerUp(int button = 0) => Add(() => _buttons &= ~(1 << button));
    public ScriptedInputSource TouchBegin(int finger, Vector2 position) => Add(() => _touches[finger] = position);
    public ScriptedInputSource TouchMove(int finger, Vector2 position) => Add(() => _touches[finger] = position);
    public ScriptedInputSource TouchEnd(int finger) => Add(() => _touches.Remove(finger));
    public ScriptedInputSource TouchCancel(int finger) => Add(() => { if (_touches.Remove(finger, out var at)) _canceled.Add((finger, at)); });
    /// <summary>Turns the wheel in this frame (positive y scrolls up).</summary>
    public ScriptedInputSource Scroll(Vector2 notches) => Add(() => _scroll += notches);
    public ScriptedInputSource KeyDown(Key key) => Add(() => _keys.Add(key));
    public ScriptedInputSource KeyUp(Key key) => Add(() => _keys.Remove(key));

    /// <summary>Ends the frame being written; the next calls go into the frame after it.</summary>
    public ScriptedInputSource NextFrame()
    {
        _frames.Enqueue(_open);
        _open = new List<Action>();
        return this;
    }

    /// <summary>Frames in which nothing changes.</summary>
    public ScriptedInputSource Wait(int frames)
    {
        for (int i = 0; i < frames; i++) NextFrame();
        return this;
    }

    public void Poll(InputSnapshot snapshot)
    {
        if (_frames.Count == 0 && _open.Count > 0) NextFrame();
        if (_frames.TryDequeue(out var frame))
            foreach (var change in frame) change();
        snapshot.MousePosition = _mouse;
        snapshot.MouseButtons = _buttons;
        foreach (var (finger, position) in _touches) snapshot.Touches.Add(new RawTouch(finger, position));
        foreach (var (finger, at) in _canceled) snapshot.Touches.Add(new RawTouch(finger, at, Canceled: true));
        _canceled.Clear();
        snapshot.KeysHeld.UnionWith(_keys);
        snapshot.ScrollDelta = _scroll;
        _scroll = Vector2.Zero;
    }
}
