using Loom;

namespace MistyHarbour.Toolkit.Layout;

/// <summary>Small scene helpers of the layout tools.</summary>
public static class Util
{
    /// <summary>The object's path from its root, each name after a "/": "/Root/Child".</summary>
    public static string GetSceneObjectPath(SceneObject obj)
    {
        var path = "/" + obj.Name;
        for (var o = obj.Parent; o != null; o = o.Parent)
            path = "/" + o.Name + path;
        return path;
    }
}
