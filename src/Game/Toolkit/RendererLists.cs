using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit;

/// <summary>Keeps lists of cloned items at a count, and copies layouts between transforms.</summary>
public static class RendererLists
{
    /// <summary>
    /// Makes the list hold exactly <paramref name="count"/> scene objects (a negative count counts as 0): kept
    /// items stay as they are, missing ones are made with <paramref name="createFunc"/> or cloned from the
    /// template, surplus ones get <paramref name="beforeDelete"/> and are then deleted, in position order.
    /// New items are neither bound nor activated: they have the template's active state.
    /// </summary>
    public static void RefreshRendererList(int count, SceneObject template, ref List<SceneObject>? list,
        Action<SceneObject>? beforeDelete = null, bool copyParent = true, bool copyTransform = true,
        Func<SceneObject>? createFunc = null, Action<SceneObject>? deleteFunc = null)
    {
        Refresh(count, template, ref list, o => o, beforeDelete, copyParent, copyTransform,
            createFunc ?? (() => Loom.Content.SceneCloner.Clone(template)), deleteFunc);
    }

    /// <summary>The same over components: clones take the clone's component of the item type.</summary>
    public static void RefreshRendererList<T>(int count, T template, ref List<T>? list,
        Action<T>? beforeDelete = null, bool copyParent = true, bool copyTransform = true,
        Func<T>? createFunc = null, Action<T>? deleteFunc = null) where T : Component
    {
        Refresh(count, template, ref list, c => c.SceneObject, beforeDelete, copyParent, copyTransform,
            createFunc ?? (() => CloneComponent(template)), deleteFunc);
    }

    /// <summary>
    /// Copies the source's layout onto the target: the flagged world position, world rotation and local scale,
    /// then, when both are UI elements, always size, anchors, anchored position and pivot.
    /// </summary>
    public static void CopyTransform(Transform target, Transform source, bool position, bool rotation, bool scale)
    {
        if (position)
            target.Position = source.Position;
        if (rotation)
        {
            var parentRotation = target.Parent?.WorldRotationZ ?? 0f;
            target.LocalEulerAngles = source.LocalEulerAngles with { Z = source.WorldRotationZ - parentRotation };
        }
        if (scale)
            target.LocalScale = source.LocalScale;
        if (target is RectTransform to && source is RectTransform from)
            to.CopyLayoutFrom(from, withDepth: false);
    }

    private static T CloneComponent<T>(T template) where T : Component
    {
        var clone = Loom.Content.SceneCloner.Clone(template.SceneObject);
        return clone.GetComponent<T>() ?? throw new InvalidOperationException("clone lacks its " + typeof(T).Name);
    }

    private static void Refresh<T>(int count, T template, ref List<T>? list, Func<T, SceneObject> objectOf,
        Action<T>? beforeDelete, bool copyParent, bool copyTransform, Func<T> create, Action<T>? deleteFunc)
    {
        list ??= new List<T>();
        count = Math.Max(0, count);
        var templateObject = objectOf(template);
        while (list.Count < count)
        {
            var item = create();
            var itemObject = objectOf(item);
            if (copyParent)
                itemObject.SetParent(templateObject.Parent, true);
            if (copyTransform)
                CopyTransform(itemObject.Transform, templateObject.Transform, true, true, true);
            list.Add(item);
        }
        if (list.Count == count)
            return;
        var surplus = list.GetRange(count, list.Count - count);
        foreach (var item in surplus)
        {
            beforeDelete?.Invoke(item);
            if (deleteFunc != null)
                deleteFunc(item);
            else
                SceneObject.Destroy(objectOf(item));
        }
        list.RemoveRange(count, list.Count - count);
    }
}
