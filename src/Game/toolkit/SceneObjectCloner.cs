using System.Collections;
using System.Reflection;
using Loom;
using Loom.UI;

/// <summary>
/// Copies a live scene object with its children and components, the way list items are made from a template
/// item. The copy is built inactive, its components get the template's values, references into the copied tree
/// are pointed at the copy's own objects, and only then does it take the template's active flag, so components
/// wake with their values in place.
/// Game components copy their public fields (not callbacks and not fields marked non-serialised; private state
/// starts fresh); platform components copy their public settable properties. Calls stored on UI events are copied
/// onto the copy's own events, run-time listeners are not. Arrays and lists are copied, other objects are shared
/// with the template.
/// </summary>
public static class SceneObjectCloner
{
    private static readonly Assembly PlatformAssembly = typeof(Component).Assembly;

    /// <summary>A copy of <paramref name="template"/> at the scene root, placed where the template is in the world.</summary>
    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = new SceneObject(template.Name, null, template.RectTransform != null);
        root.SetActive(false);
        var pairs = new List<(Component From, Component To)>();
        CopyNode(template, root, map, pairs);
        var source = template.Transform;
        root.Transform.LocalPosition = source.Position;
        root.Transform.LocalRotationZ = source.WorldRotationZ;
        foreach (var (from, to) in pairs)
            CopyValues(from, to, map);
        root.SetActive(template.ActiveSelf);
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
        target.LocalPosition = source.LocalPosition;
        target.LocalEulerAngles = source.LocalEulerAngles;
        target.LocalScale = source.LocalScale;
        if (target is RectTransform to && source is RectTransform from)
        {
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.Pivot = from.Pivot;
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition3D = from.AnchoredPosition3D;
        }
    }

    private static void CopyValues(Component from, Component to, Dictionary<object, object> map)
    {
        for (var type = from.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            if (type.Assembly == PlatformAssembly)
            {
                CopyPlatformProperties(type, from, to, map);
                continue;
            }
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), false) || IsCallback(field.FieldType))
                    continue;
                var value = field.GetValue(from);
                if (value is UIEventBase sourceEvent)
                {
                    var own = field.GetValue(to) as UIEventBase ?? (UIEventBase)Activator.CreateInstance(value.GetType())!;
                    CopyPersistentCalls(sourceEvent, own, map);
                    field.SetValue(to, own);
                    continue;
                }
                field.SetValue(to, Remap(value, map));
            }
        }
    }

    private static void CopyPlatformProperties(Type type, Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            if (property.GetIndexParameters().Length > 0 || property.GetGetMethod() == null)
                continue;
            if (typeof(UIEventBase).IsAssignableFrom(property.PropertyType))
            {
                if (property.GetValue(from) is UIEventBase sourceEvent && property.GetValue(to) is UIEventBase own)
                    CopyPersistentCalls(sourceEvent, own, map);
                continue;
            }
            if (property.GetSetMethod() == null || IsCallback(property.PropertyType))
                continue;
            try
            {
                property.SetValue(to, Remap(property.GetValue(from), map));
            }
            catch (TargetInvocationException e)
            {
                Log.Warning("clone: " + type.Name + "." + property.Name + " not copied: " + e.InnerException?.Message);
            }
        }
    }

    /// <summary>Calls stored with the template go with the copy, aimed at the copy's own objects.</summary>
    private static void CopyPersistentCalls(UIEventBase from, UIEventBase to, Dictionary<object, object> map)
    {
        foreach (var call in from.PersistentCalls)
        {
            if (!string.IsNullOrEmpty(call.Method))
                to.AddPersistentCall(new PersistentCall(Remap(call.Target, map), call.Method, call.Argument));
        }
    }

    private static bool IsCallback(Type type) => typeof(Delegate).IsAssignableFrom(type);

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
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
