/*
 * Copies a scene object hierarchy in two passes. Clone first has CreateShell build every object
 * and component, recording each original and its copy in a map, then CopyStoredFields fills the
 * components, with Remap swapping references through that map. The copies stay under construction,
 * and so inactive, until the root is placed; one activation refresh then covers the whole tree.
 */
using System.Collections;
using System.Reflection;

namespace Pinwheel;

/// <summary>
/// Deep copies of scene objects. Stored fields are copied; a reference to an object or component inside
/// the copied hierarchy is pointed at its copy, a reference outside stays as it is. Arrays and lists are
/// copied element by element (with the same remapping), an <see cref="IStoredValue"/> copies itself;
/// other reference values are shared.
/// </summary>
static class ObjectCloner
{
    public sealed record Result(SceneObject Root, Dictionary<EngineObject, EngineObject> Map);

    public static Result Clone(Engine engine, SceneObject original, Transform? parent, bool keepWorldPose)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copies = new List<SceneObject>();
        var root = CreateShell(engine, original, map, pairs, copies);

        // Must follow the complete CreateShell pass: a field may refer to an object later in the
        // hierarchy, which Remap finds only once its copy is in the map.
        foreach (var (source, copy) in pairs) CopyStoredFields(source, copy, map);

        if (parent is null)
        {
            // A copy at the root takes the original's world pose.
            root.Transform.LocalPosition = original.Transform.Position;
            root.Transform.LocalRotation = original.Transform.Rotation;
            root.Transform.LocalScale = original.Transform.LossyScale;
        }
        else
        {
            root.Transform.SetParent(parent, keepWorldPose);
        }
        // ComputeActiveInHierarchy returns false while this flag is set, so every copy is released
        // before the refresh.
        foreach (var c in copies) c.UnderConstruction = false;
        engine.RefreshActivation(root);
        return new Result(root, map);
    }

    public static Component CloneComponentOwner(Engine engine, Component original, Transform? parent, bool keepWorldPose)
    {
        var result = Clone(engine, original.SceneObject, parent, keepWorldPose);
        // The original must not be destroyed: CreateShell skips destroyed components, which leaves
        // them without a map entry.
        return (Component)result.Map[original];
    }

    static SceneObject CreateShell(Engine engine, SceneObject source, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs, List<SceneObject> copies)
    {
        var copy = new SceneObject(source.Name, engine, construct: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copies.Add(copy);
        map[source] = copy;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            Component target;
            // The new shell already owns a plain Transform, so that one is reused. A Transform
            // subclass goes through AttachComponent, which puts it in place of the shell's
            // transform before any children are attached.
            if (c is Transform t && t.GetType() == typeof(Transform)) target = copy.Transform;
            else target = copy.AttachComponent((Component)Activator.CreateInstance(c.GetType())!);
            map[c] = target;
            pairs.Add((c, target));
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CreateShell(engine, child.SceneObject, map, pairs, copies);
            // The SceneObject constructor registers each shell as a scene root, so a child leaves
            // that place before going under its parent's copy.
            childCopy.Transform.Detach();
            childCopy.Transform.AttachUnder(copy.Transform);
        }
        return copy;
    }

    static void CopyStoredFields(Component source, Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in source.TypeInfo.StoredFields)
            field.SetValue(copy, Remap(field.GetValue(source), map));
        if (copy is Transform t) t.Invalidated();
    }

    /// <summary>
    /// Recurses through containers: with A inside the hierarchy and B outside, a list [A, B, null]
    /// becomes a new list [copy of A, B, null].
    /// </summary>
    static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject obj: return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case string: return value;
            case IStoredValue stored: return stored.CopyForInstance(v => Remap(v, map));
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            // Matches exactly List<T>; a class derived from it falls to the default case and is
            // shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) listCopy.Add(Remap(item, map));
                return listCopy;
            default: return value;
        }
    }
}
