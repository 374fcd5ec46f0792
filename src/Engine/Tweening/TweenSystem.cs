namespace Pinwheel.Tweening;

/// <summary>
/// Advances the engine's tweens once per frame, in the systems' update phase (after behaviours' updates and
/// task resumption), by each tween's scaled or unscaled frame delta. Added by the first tween an engine gets.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> _tweens = [];

    public static TweenSystem Of(Engine engine) => engine.GetSystem<TweenSystem>() ?? engine.AddSystem(new TweenSystem());

    /// <summary>Tweens that have not ended yet.</summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive);

    internal void Add(Tween tween)
    {
        tween.CreatedInFrame = Engine.Time.FrameCount;
        _tweens.Add(tween);
    }

    public override void Update()
    {
        var time = Engine.Time;
        int frame = time.FrameCount;
        // Tweens added by callbacks during this pass sit past `count` and start next frame.
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.CreatedInFrame >= frame) continue;
            if (tween.TargetDestroyed)
            {
                tween.Kill();
                continue;
            }
            try
            {
                tween.Advance(tween.UnscaledTime ? time.UnscaledDelta : time.FrameDelta);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"tween of {tween.Target?.ToString() ?? "a value"}");
                tween.Kill();
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    /// <returns>How many tweens of <paramref name="target"/> were running.</returns>
    public int Kill(object target, bool complete)
    {
        int killed = 0;
        // Tweens that completion callbacks start now are new work, not part of this kill.
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || !Equals(tween.Target, target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete)
    {
        for (int i = 0, count = _tweens.Count; i < count; i++) _tweens[i].Kill(complete);
    }

    public bool IsTweening(object target) => _tweens.Exists(t => t.IsActive && Equals(t.Target, target));

    public override void Dispose() => _tweens.Clear();
}
