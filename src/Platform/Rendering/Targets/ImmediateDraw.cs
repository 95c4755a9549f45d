using Loom.Graphics;
using Loom.Rendering.Effects;

namespace Loom.Rendering.Targets;

/// <summary>
/// Immediate drawing of textured rectangles into a render target, in pixels of that target with the origin at
/// the top left and y growing downward. Scopes nest: <see cref="Begin"/> makes a target current, <see cref="End"/>
/// returns to the one before.
/// </summary>
public static class ImmediateDraw
{
    private static readonly Stack<RenderTarget> Scopes = new();

    static ImmediateDraw() => EngineState.Register(typeof(ImmediateDraw), Reset);

    public static RenderTarget? ActiveTarget => Scopes.Count == 0 ? null : Scopes.Peek();

    public static void Begin(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Scopes.Push(target);
    }

    public static void End()
    {
        if (Scopes.Count == 0)
        {
            Log.Warning("ImmediateDraw.End without Begin");
            return;
        }
        Scopes.Pop();
    }

    /// <summary>Draws a whole texture into the rectangle x, y (top-left corner), w, h of the active target.</summary>
    public static void DrawTexture(Rect pixels, Texture2D? texture, Color? color = null, Effect? effect = null, BlendMode? blend = null) =>
        DrawTexture(pixels, texture, Quad.FullUv, color, effect, blend);

    /// <summary>Draws part of a texture (v from the bottom) into a rectangle of the active target.</summary>
    public static void DrawTexture(Rect pixels, Texture2D? texture, Rect sourceUv, Color? color = null, Effect? effect = null, BlendMode? blend = null)
    {
        var target = ActiveTarget;
        if (target == null)
        {
            Log.Warning("ImmediateDraw.DrawTexture outside a drawing scope");
            return;
        }
        var q = Quad.Rectangle(pixels, texture, color ?? Color.White, effect, blend) with { Uv = sourceUv };
        target.Draw([q]);
    }

    /// <summary>Draws many rectangles of one texture in one call (stamped lines, brush strokes).</summary>
    public static void DrawTextures(IReadOnlyList<Rect> rectangles, Texture2D? texture, Color? color = null, Effect? effect = null, BlendMode? blend = null)
    {
        var target = ActiveTarget;
        if (target == null)
        {
            Log.Warning("ImmediateDraw.DrawTextures outside a drawing scope");
            return;
        }
        var quads = new List<Quad>(rectangles.Count);
        foreach (var r in rectangles)
            quads.Add(Quad.Rectangle(r, texture, color ?? Color.White, effect, blend));
        target.Draw(quads);
    }

    internal static void Reset() => Scopes.Clear();
}
