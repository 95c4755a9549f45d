namespace Loom.Rendering.Targets;

/// <summary>
/// Temporary render targets by size. A target taken from the pool starts cleared to transparent black; handing it
/// back lets the next request of the same size reuse it. A few spare targets are kept; older ones are freed.
/// </summary>
public static class RenderTargetPool
{
    private const int KeptSpares = 8;
    private static readonly List<RenderTarget> Spares = new();
    private static readonly HashSet<RenderTarget> Lent = new();

    static RenderTargetPool() => EngineState.Register(typeof(RenderTargetPool), Reset);

    public static int LentCount => Lent.Count;

    public static RenderTarget GetTemporary(int width, int height, string name = "")
    {
        RenderTarget? target = null;
        for (var i = 0; i < Spares.Count; i++)
        {
            if (Spares[i].Width == width && Spares[i].Height == height)
            {
                target = Spares[i];
                Spares.RemoveAt(i);
                break;
            }
        }
        if (target == null)
            target = new RenderTarget(width, height, string.IsNullOrEmpty(name) ? $"TempRT {width}x{height}" : name);
        else if (!string.IsNullOrEmpty(name))
            target.Texture.Name = name;
        target.Clear(Color.Clear);
        Lent.Add(target);
        return target;
    }

    /// <summary>Hands a temporary target back; null, unknown or already returned targets are ignored.</summary>
    public static void ReleaseTemporary(RenderTarget? target)
    {
        if (target == null || !Lent.Remove(target))
            return;
        Spares.Add(target);
        while (Spares.Count > KeptSpares)
        {
            Spares[0].MarkReleased();
            Spares.RemoveAt(0);
        }
    }

    /// <summary>Frees a target made with <c>new RenderTarget</c> (or a lent one for good).</summary>
    public static void Release(RenderTarget? target)
    {
        if (target == null)
            return;
        Lent.Remove(target);
        Spares.Remove(target);
        target.MarkReleased();
    }

    /// <summary>Frees every spare and forgets lent targets (the world is being reset).</summary>
    public static void Reset()
    {
        foreach (var t in Spares)
            t.MarkReleased();
        Spares.Clear();
        Lent.Clear();
    }
}
