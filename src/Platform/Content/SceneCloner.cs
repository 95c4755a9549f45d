using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Loom.UI;

namespace Loom.Content;

/// <summary>
/// Copies a live scene object with its children and components (list items made from a template item, pieces
/// spawned from one on the board). The copy is built inactive; every component gets the original's values for
/// the members a template could set (public fields, [Serialized] fields, public settable properties); references
/// into the copied tree are pointed at the copy's own objects; then the copy takes the original's active flag,
/// so components wake with their values in place. Calls stored on UI events are copied onto the copy's own
/// events, run-time listeners and callbacks are not. Arrays and lists are copied, and so are nested records
/// (the plain objects a template writes inline, such as an item's use data): each copy gets records of its own,
/// member by member, so changing a copy's record never changes the original's. Assets and other objects are shared.
/// </summary>
public static class SceneCloner
{
    /// <summary>Per type, whether content could write it inline (asset kinds are asked afresh, they may be added later).</summary>
    private static readonly ConcurrentDictionary<Type, bool> InlineTypes = new();

    /// <summary>
    /// A copy of <paramref name="original"/> under <paramref name="parent"/> (keeping the original's local
    /// placement) or, without a parent, at the scene root placed where the original is in the world.
    /// </summary>
    public static SceneObject Clone(SceneObject original, SceneObject? parent = null)
    {
        if (original.IsDestroyed)
            throw new InvalidOperationException("cannot copy a destroyed object " + original.Name);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = new SceneObject(original.Name, parent, original.RectTransform != null);
        root.SetActive(false);
        var pairs = new List<(Component From, Component To)>();
        CopyNode(original, root, map, pairs);
        if (parent == null)
        {
            root.Transform.LocalPosition = original.Transform.Position;
            root.Transform.LocalRotationZ = original.Transform.WorldRotationZ;
        }
        foreach (var (from, to) in pairs)
            CopyValues(from, to, map);
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static void CopyNode(SceneObject from, SceneObject to, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[from] = to;
        map[from.Transform] = to.Transform;
        CopyLocalLayout(to.Transform, from.Transform);
        to.Layer = from.Layer;
        to.Tag = from.Tag;
        foreach (var component in from.Components)
        {
            if (component is Transform || component.IsDestroyed)
                continue;
            var copy = to.AddComponent(component.GetType());
            copy.Enabled = component.Enabled;
            map[component] = copy;
            pairs.Add((component, copy));
        }
        foreach (var child in from.Children)
        {
            if (child.IsDestroyed)
                continue;
            var childCopy = new SceneObject(child.Name, to, child.RectTransform != null);
            if (!child.ActiveSelf)
                childCopy.SetActive(false);
            CopyNode(child, childCopy, map, pairs);
        }
    }

    private static void CopyLocalLayout(Transform target, Transform source)
    {
        target.LocalEulerAngles = source.LocalEulerAngles;
        target.LocalScale = source.LocalScale;
        if (target is RectTransform to && source is RectTransform from)
        {
            to.CopyLayoutFrom(from, withDepth: true);
            return;
        }
        target.LocalPosition = source.LocalPosition;
    }

    private static void CopyValues(object from, object to, Dictionary<object, object> map)
    {
        foreach (var member in SerializedMembers.Of(from.GetType()).All)
        {
            if (typeof(Delegate).IsAssignableFrom(member.Type))
                continue;
            object? value;
            try
            {
                value = member.GetValue(from);
            }
            catch (TargetInvocationException e)
            {
                Log.Warning("clone: " + from.GetType().Name + "." + member.Name + " not read: " + ValueReader.ReasonOf(e));
                continue;
            }
            if (value is UIEventBase sourceEvent)
            {
                var own = member.GetValue(to) as UIEventBase;
                if (own == null && !member.IsProperty)
                {
                    own = (UIEventBase)Activator.CreateInstance(value.GetType())!;
                    member.SetValue(to, own);
                }
                if (own != null)
                    CopyPersistentCalls(sourceEvent, own, map);
                continue;
            }
            try
            {
                member.SetValue(to, Remap(value, map));
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException)
            {
                Log.Warning("clone: " + from.GetType().Name + "." + member.Name + " not copied: " + ValueReader.ReasonOf(e));
            }
        }
    }

    /// <summary>Calls stored with the original go with the copy, aimed at the copy's own objects.</summary>
    private static void CopyPersistentCalls(UIEventBase from, UIEventBase to, Dictionary<object, object> map)
    {
        foreach (var call in from.PersistentCalls)
        {
            if (!string.IsNullOrEmpty(call.Method))
                to.AddPersistentCall(new PersistentCall(Remap(call.Target, map), call.Method, call.Argument));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Animation.AnimationCurve curve:
                // Curves can be edited in place, so each copy keys its own.
                return curve.Clone();
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(list.GetType())!;
                foreach (var item in list)
                    copy.Add(Remap(item, map));
                return copy;
            }
            case object record when IsRecord(record.GetType()):
                return CopyRecord(record, map);
            default:
                return value;
        }
    }

    /// <summary>
    /// A plain object the content reads inline: a class it could create (not abstract, with a parameterless
    /// constructor, not the runtime's own), that is neither a scene object, a data asset, a template nor any other
    /// kind of asset the bundles hand out.
    /// </summary>
    internal static bool IsRecord(Type type) =>
        InlineTypes.GetOrAdd(type, t => t.IsClass
            && !SceneTypes.IsSceneReference(t)
            && !typeof(DataAsset).IsAssignableFrom(t)
            && !typeof(Template).IsAssignableFrom(t)
            && !typeof(UIEventBase).IsAssignableFrom(t)
            && ValueReader.CanCreate(t, out _))
        && !AssetTypes.IsAssetClass(type);

    /// <summary>A record's own copy; a record met twice in one copied tree is copied once.</summary>
    private static object CopyRecord(object record, Dictionary<object, object> map)
    {
        if (map.TryGetValue(record, out var done))
            return done;
        object copy;
        try
        {
            copy = Activator.CreateInstance(record.GetType(), nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            Log.Warning("clone: a " + record.GetType().Name + " could not be made, the copy shares it: " + ValueReader.ReasonOf(e));
            return record;
        }
        map[record] = copy;
        CopyValues(record, copy, map);
        return copy;
    }
}
