using System.Collections;
using System.Reflection;
using Loom.UI;

namespace Loom.Content;

/// <summary>
/// Copies a live scene object with its children and components (list items made from a template item, pieces
/// spawned from one on the board). The copy is built inactive; every component gets the original's values for
/// the members a template could set (public fields, [Serialized] fields, public settable properties); references
/// into the copied tree are pointed at the copy's own objects; then the copy takes the original's active flag,
/// so components wake with their values in place. Calls stored on UI events are copied onto the copy's own
/// events, run-time listeners and callbacks are not. Arrays and lists are copied, other objects are shared.
/// </summary>
public static class SceneCloner
{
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
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.Pivot = from.Pivot;
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition3D = from.AnchoredPosition3D;
            return;
        }
        target.LocalPosition = source.LocalPosition;
    }

    private static void CopyValues(Component from, Component to, Dictionary<object, object> map)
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
            default:
                return value;
        }
    }
}
