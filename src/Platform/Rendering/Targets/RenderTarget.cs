using System.Numerics;
using System.Runtime.CompilerServices;
using Loom.Graphics;
using Loom.Rendering.Effects;

namespace Loom.Rendering.Targets;

/// <summary>
/// A drawable image of a fixed size (8-bit RGBA, no depth). Drawing goes through <see cref="RenderBackend.Current"/>:
/// headless that rasterises into <see cref="Texture"/> on the CPU; the desktop host keeps a GPU target and copies
/// its pixels back into <see cref="Texture"/> when <see cref="ReadPixels"/> asks for them. Show a target in a raw
/// image by its <see cref="Texture"/>; the desktop host recognises such textures through <see cref="TryGetOwner"/>.
/// </summary>
public sealed class RenderTarget
{
    private static readonly ConditionalWeakTable<Texture2D, RenderTarget> Owners = new();

    public RenderTarget(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "render target sizes must be positive");
        Texture = new Texture2D(width, height, string.IsNullOrEmpty(name) ? "RenderTarget" : name);
        Owners.AddOrUpdate(Texture, this);
        RenderBackend.Current.Created(this);
    }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public string Name => Texture.Name;

    /// <summary>The CPU image of the target; current headless, current after <see cref="ReadPixels"/> on the desktop.</summary>
    public Texture2D Texture { get; }

    /// <summary>Set by the backend that draws this target (the desktop host keeps its GPU target here).</summary>
    public object? BackendHandle { get; set; }

    public bool IsReleased { get; private set; }

    /// <summary>Whether the GPU side changed since the CPU copy was read (always false headless).</summary>
    public bool CpuCopyStale { get; internal set; }

    /// <summary>The render target that owns a texture, for hosts drawing a raw image.</summary>
    public static bool TryGetOwner(Texture2D texture, out RenderTarget target) => Owners.TryGetValue(texture, out target!);

    public void Clear(Color color)
    {
        ThrowIfReleased();
        RenderBackend.Current.Clear(this, color);
        CpuCopyStale = RenderBackend.Current.DrawsOnGpu;
    }

    /// <summary>
    /// Draws textured quads whose corners are in this target's pixels (origin at the top left, y down), each
    /// through its effect's passes.
    /// </summary>
    public void Draw(IReadOnlyList<Quad> quads, double time = double.NaN)
    {
        ThrowIfReleased();
        if (quads.Count == 0)
            return;
        var clock = double.IsNaN(time) ? Time.UnscaledTime : time;
        var drawn = new List<PreparedQuad>(quads.Count);
        foreach (var q in quads)
        {
            var effect = q.Effect ?? DefaultEffect;
            // Colour effects bake a copy of the source's pixels; a source drawn on the GPU is read back first.
            if (q.Texture != null && BakesPixels(effect.Kind) && TryGetOwner(q.Texture, out var owner) && owner.CpuCopyStale)
                owner.ReadPixels();
            var passes = effect.Prepare(q.Texture, q.Color, clock);
            foreach (var pass in passes)
            {
                var blend = q.BlendOverride ?? pass.Blend;
                drawn.Add(new PreparedQuad(q.P0, q.P1, q.P2, q.P3, q.Uv, pass.Texture ?? PreparedTextures.White, pass.Tint, blend));
            }
        }
        RenderBackend.Current.Draw(this, drawn);
        CpuCopyStale = RenderBackend.Current.DrawsOnGpu;
    }

    /// <summary>Copies a whole texture over the whole target through an effect.</summary>
    public void Blit(Texture2D source, Effect? effect = null, BlendMode? blend = BlendMode.Replace, Color? tint = null)
    {
        Draw([Quad.Rectangle(new Rect(0, 0, Width, Height), source, tint ?? Color.White, effect, blend)]);
    }

    /// <summary>
    /// Copies another target over this one through an effect. The source goes by its texture, which a GPU
    /// backend recognises through <see cref="TryGetOwner"/>, so nothing is read back.
    /// </summary>
    public void Blit(RenderTarget source, Effect? effect = null, BlendMode? blend = BlendMode.Replace)
    {
        if (source.IsReleased)
            throw new InvalidOperationException("render target " + source.Name + " was released");
        Blit(source.Texture, effect, blend);
    }

    /// <summary>The pixels as a CPU texture (rows from the top; <see cref="Texture2D.GetPixel"/> counts y from the bottom).</summary>
    public Texture2D ReadPixels()
    {
        ThrowIfReleased();
        if (CpuCopyStale)
        {
            RenderBackend.Current.ReadBack(this);
            CpuCopyStale = false;
        }
        return Texture;
    }

    internal static readonly Effect DefaultEffect = new(EffectKind.Default);

    private static bool BakesPixels(EffectKind kind) =>
        kind is EffectKind.Grey or EffectKind.HueShift or EffectKind.SolidColor or EffectKind.FlowingLight or EffectKind.FontOutline;

    internal void MarkReleased()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        RenderBackend.Current.Released(this);
    }

    private void ThrowIfReleased()
    {
        if (IsReleased)
            throw new InvalidOperationException("render target " + Name + " was released");
    }
}

/// <summary>
/// A textured quad to draw: corners in target pixels (bottom-left, top-left, top-right, bottom-right of the
/// picture), the part of the texture it shows (v from the bottom, as in <see cref="Sprite.UvRect"/>), a tint and an
/// effect. <see cref="BlendOverride"/> forces a blend for every pass (copies and clears use Replace).
/// </summary>
public readonly record struct Quad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Rect Uv, Texture2D? Texture, Color Color, Effect? Effect = null, BlendMode? BlendOverride = null)
{
    public static readonly Rect FullUv = new(0, 0, 1, 1);

    /// <summary>An upright rectangle in pixels (x, y of its top-left corner, y down) showing a whole texture.</summary>
    public static Quad Rectangle(Rect pixels, Texture2D? texture, Color color, Effect? effect = null, BlendMode? blend = null) =>
        new(new Vector2(pixels.XMin, pixels.YMax), new Vector2(pixels.XMin, pixels.YMin), new Vector2(pixels.XMax, pixels.YMin),
            new Vector2(pixels.XMax, pixels.YMax), FullUv, texture, color, effect, blend);
}

/// <summary>A quad after its effect was resolved: what a backend actually draws.</summary>
public readonly record struct PreparedQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Rect Uv, Texture2D Texture, Color Tint, BlendMode Blend);
