namespace Pinwheel.Physics;

enum PairPhase { Enter, Stay, Exit }

/// <summary>One begin, stay or end of a touching (or overlapping) pair, with what the step found about it.</summary>
readonly record struct PairEvent<TCollider, TContact>(PairPhase Phase, TCollider A, TCollider B, bool IsTrigger, TContact Contact);

/// <summary>
/// Follows which collider pairs touch from one fixed step to the next and turns that into events. A pair
/// (A with the lower instance id) begins in the step it is first reported, stays while it is reported
/// again (quietly while both of its bodies sleep) and ends in the first step it is not, or when one of its
/// colliders goes away. The events of a step come ends first, then begins, then stays, each in pair order.
/// </summary>
sealed class PairTracker<TCollider, TContact> where TCollider : Component
{
    sealed class Pair(TCollider a, TCollider b)
    {
        public readonly TCollider A = a, B = b;
        public bool IsTrigger, Awake, New;
        public int Step;
        public TContact Contact = default!;
    }

    readonly Dictionary<(int, int), Pair> _pairs = new();
    readonly List<PairEvent<TCollider, TContact>> _leftOver = new();
    readonly List<Pair> _ended = new();
    int _step;

    public int Count => _pairs.Count;

    /// <summary>No pair touches and no end waits to be raised.</summary>
    public bool IsIdle => _pairs.Count == 0 && _leftOver.Count == 0;

    public void BeginStep() => _step++;

    /// <summary>Reports that <paramref name="a"/> and <paramref name="b"/> touch in this step; a second report of the same pair updates it.</summary>
    public void Touching(TCollider a, TCollider b, bool isTrigger, bool awake, TContact contact)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        var key = (a.InstanceId, b.InstanceId);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = new Pair(a, b) { New = true };
            _pairs.Add(key, pair);
        }
        pair.IsTrigger = isTrigger;
        pair.Awake = awake;
        pair.Step = _step;
        pair.Contact = contact;
    }

    /// <summary>Ends every pair of a collider that went away (disabled, deactivated, destroyed); the ends come with the next step's events.</summary>
    public void Forget(TCollider collider)
    {
        foreach (var (key, pair) in _pairs)
            if (pair.A == collider || pair.B == collider) _ended.Add(pair);
        foreach (var pair in _ended)
        {
            _pairs.Remove((pair.A.InstanceId, pair.B.InstanceId));
            _leftOver.Add(new(PairPhase.Exit, pair.A, pair.B, pair.IsTrigger, pair.Contact));
        }
        _ended.Clear();
    }

    /// <summary>The events of this step, in order, into <paramref name="events"/> (cleared first).</summary>
    public void EndStep(List<PairEvent<TCollider, TContact>> events)
    {
        events.Clear();
        events.AddRange(_leftOver);
        _leftOver.Clear();
        foreach (var pair in _pairs.Values)
            if (pair.Step != _step) _ended.Add(pair);
        foreach (var pair in _ended)
        {
            _pairs.Remove((pair.A.InstanceId, pair.B.InstanceId));
            events.Add(new(PairPhase.Exit, pair.A, pair.B, pair.IsTrigger, pair.Contact));
        }
        _ended.Clear();
        foreach (var pair in _pairs.Values)
        {
            if (pair.New) events.Add(new(PairPhase.Enter, pair.A, pair.B, pair.IsTrigger, pair.Contact));
            else if (pair.Awake) events.Add(new(PairPhase.Stay, pair.A, pair.B, pair.IsTrigger, pair.Contact));
            pair.New = false;
        }
        events.Sort(PairOrder.Instance);
    }

    sealed class PairOrder : IComparer<PairEvent<TCollider, TContact>>
    {
        public static readonly PairOrder Instance = new();

        public int Compare(PairEvent<TCollider, TContact> x, PairEvent<TCollider, TContact> y)
        {
            if (x.Phase != y.Phase) return Rank(x.Phase).CompareTo(Rank(y.Phase));
            int byA = x.A.InstanceId.CompareTo(y.A.InstanceId);
            return byA != 0 ? byA : x.B.InstanceId.CompareTo(y.B.InstanceId);
        }

        static int Rank(PairPhase phase) => phase switch { PairPhase.Exit => 0, PairPhase.Enter => 1, _ => 2 };
    }
}

/// <summary>Hands physics events to the components of an object that listen for them.</summary>
static class EventDelivery
{
    /// <summary>
    /// Calls <paramref name="call"/> on every live component of <paramref name="obj"/> that implements
    /// <typeparamref name="TReceiver"/>, disabled behaviours included; inactive and destroyed objects get nothing.
    /// A receiver that throws is logged and the others still get the event.
    /// </summary>
    public static void ToObject<TReceiver, TArgument>(SceneObject obj, string what, TArgument argument, Action<TReceiver, TArgument> call)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        bool any = false;
        foreach (var c in components)
            if (c is TReceiver) { any = true; break; }
        if (!any) return;
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed || c is not TReceiver receiver) continue;
            try { call(receiver, argument); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{what} on '{obj.Name}'"); }
        }
    }

    /// <summary>To the collider's object, then to its rigid body's object when that is another.</summary>
    public static void ToColliderListeners<TReceiver, TArgument>(Component collider, Func<Component, Component?> body, string what, TArgument argument, Action<TReceiver, TArgument> call)
    {
        var obj = collider.SceneObject;
        ToObject(obj, what, argument, call);
        if (collider.IsDestroyed || obj.IsDestroyed) return;
        var bodyObject = body(collider)?.SceneObject;
        if (bodyObject is not null && bodyObject != obj) ToObject(bodyObject, what, argument, call);
    }
}
