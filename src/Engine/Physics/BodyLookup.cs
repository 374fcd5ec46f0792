namespace Pinwheel.Physics;

static class BodyLookup
{
    /// <summary>The first active, enabled <typeparamref name="T"/> on the object of <paramref name="from"/> or up its parents.</summary>
    public static T? Nearest<T>(Transform from) where T : Behaviour
    {
        for (var t = from; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T body && body.IsActiveAndEnabled) return body;
        return null;
    }
}
