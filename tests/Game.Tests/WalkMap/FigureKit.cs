using System.Numerics;
using Loom;
using Loom.Animation;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>Small pieces of a room built in code: rects on a line, figures with animators, blocks as extents.</summary>
internal static class FigureKit
{
    /// <summary>The parameters of a figure's animator; with <paramref name="canRun"/> its first layer has a "run" state.</summary>
    public static AnimatorGraph Graph(bool canRun)
    {
        var states = canRun ? """[ { "Name": "idle" }, { "Name": "run" } ]""" : """[ { "Name": "idle" } ]""";
        return AnimatorGraph.FromJson($$"""
            { "Parameters": [
                { "Name": "IsWalking", "Type": "Bool" }, { "Name": "IsRunning", "Type": "Bool" },
                { "Name": "IsWatching", "Type": "Bool" }, { "Name": "Face", "Type": "Int" },
                { "Name": "WatchPhone", "Type": "Trigger" }, { "Name": "Die", "Type": "Trigger" },
                { "Name": "MoveSpeed", "Type": "Float" } ],
              "Layers": [ { "Name": "Base", "DefaultState": "idle", "States": {{states}} } ] }
            """, "figure")!;
    }

    /// <summary>A rect of the given width, centred on <paramref name="x"/>, under the parent.</summary>
    public static SceneObject Rect(SceneObject parent, string name, float x, float width)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rect = o.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(width, 100);
        rect.AnchoredPosition = new Vector2(x, 0);
        return o;
    }

    /// <summary>A figure component on a rect 100 wide at <paramref name="x"/>, with an animator when the kind takes one.</summary>
    public static T Figure<T>(SceneObject parent, float x, bool canRun = false) where T : Component, new()
    {
        var o = Rect(parent, typeof(T).Name, x, 100);
        var animator = o.AddComponent<Animator>();
        animator.Graph = Graph(canRun);
        var figure = o.AddComponent<T>();
        switch (figure)
        {
            case MistyHarbour.WalkMap.Figures.Player player:
                player.animator = animator;
                break;
            case MistyHarbour.WalkMap.Figures.Monster_hyz monster:
                monster.animator = animator;
                break;
        }
        return figure;
    }

    /// <summary>The room's rule for one block at (a, b): refuses a step that would go further into it.</summary>
    public static Func<(float Min, float Max), float, bool> Blocks(params (float A, float B)[] blocks) => (bound, delta) =>
    {
        foreach (var (a, b) in blocks)
        {
            var (lo, hi) = bound;
            if (hi < a ? a < hi + delta : lo > b ? lo + delta < b : (lo < a && hi < b && hi > a) ? delta > 0 : (hi > b && lo < b && lo > a) && delta < 0)
                return true;
        }
        return false;
    };
}
