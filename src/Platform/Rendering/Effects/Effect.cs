using System.Globalization;

namespace Loom.Rendering.Effects;

/// <summary>The looks a graphic, label or blit can take, by name.</summary>
public enum EffectKind
{
    Default,
    Grey,
    HueShift,
    Highlight,
    SolidColor,
    FlowingLight,
    Additive,
    FontOutline,
}

/// <summary>How a pass's pixels combine with what is already in the target.</summary>
public enum BlendMode
{
    /// <summary>Straight alpha "over": colour = src·a + dst·(1 − a); alpha = a + dstA·(1 − a).</summary>
    Alpha,

    /// <summary>Adds src·a to the colour; alpha = min(1, a + dstA).</summary>
    Additive,

    /// <summary>Source already multiplied by its alpha: colour = src + dst·(1 − a); alpha = a + dstA·(1 − a).</summary>
    Premultiplied,

    /// <summary>Writes the source as it is (copies, clears).</summary>
    Replace,
}

/// <summary>
/// One textured draw of an effect: the (possibly prepared) texture, how it blends and the colour it is tinted
/// with. A null texture stands for a white pixel.
/// </summary>
public readonly record struct EffectPass(Loom.Graphics.Texture2D? Texture, BlendMode Blend, Color Tint);

/// <summary>
/// A named look for graphics, labels and blits (the counterpart of a material). Effects are built without any
/// shader compilation, which a fresh machine cannot be relied on to have: every effect is expressed as a few
/// passes of ordinary textured quads. Colour transforms (grey, hue shift, solid colour, outline, the flowing
/// band) are baked into CPU-prepared copies of the source texture, cached per texture version and parameter;
/// highlight and additive are plain blend states. The CPU rasteriser and the desktop host draw the same passes,
/// so what a test reads headless is what the window shows.
/// </summary>
public sealed class Effect
{
    public const string HueProperty = "_Hue";
    public const string ColorProperty = "_Color";
    public const string OutlineColorProperty = "_OutlineColor";
    public const string OutlineWidthProperty = "_OutlineWidth";
    public const string FlowColorProperty = "_FlowColor";
    public const string FlowWidthProperty = "_FlowWidth";
    public const string FlowSpeedProperty = "_FlowSpeed";
    public const string FlowAngleProperty = "_FlowAngle";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Effect(EffectKind kind, string? name = null)
    {
        Kind = kind;
        Name = name ?? EffectNames.NameOf(kind);
        switch (kind)
        {
            case EffectKind.HueShift:
                floats[HueProperty] = 180;
                break;
            case EffectKind.SolidColor:
                colors[ColorProperty] = Color.White;
                break;
            case EffectKind.FlowingLight:
                colors[FlowColorProperty] = new Color(1, 1, 1, 0.6f);
                floats[FlowWidthProperty] = 0.2f;
                floats[FlowSpeedProperty] = 0.5f;
                floats[FlowAngleProperty] = 20;
                break;
            case EffectKind.FontOutline:
                colors[OutlineColorProperty] = Color.Black;
                floats[OutlineWidthProperty] = 2;
                break;
        }
    }

    public EffectKind Kind { get; }

    public string Name { get; }

    public float GetFloat(string property, float fallback = 0) => floats.TryGetValue(property, out var v) ? v : fallback;

    public void SetFloat(string property, float value) => floats[property] = value;

    public Color GetColor(string property, Color fallback = default) => colors.TryGetValue(property, out var v) ? v : fallback;

    public void SetColor(string property, Color value) => colors[property] = value;

    public Effect Clone()
    {
        var copy = new Effect(Kind, Name);
        foreach (var (k, v) in floats)
            copy.floats[k] = v;
        foreach (var (k, v) in colors)
            copy.colors[k] = v;
        return copy;
    }

    /// <summary>The passes that draw <paramref name="source"/> tinted by <paramref name="tint"/> at a clock time.</summary>
    public EffectPass[] Prepare(Loom.Graphics.Texture2D? source, Color tint, double time) => EffectPasses.Build(this, source, tint, time);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({Kind})");
}

/// <summary>The names by which content and code ask for effects.</summary>
public static class EffectNames
{
    private static readonly Dictionary<string, EffectKind> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["default"] = EffectKind.Default,
        ["grey"] = EffectKind.Grey,
        ["gray"] = EffectKind.Grey,
        ["hue"] = EffectKind.HueShift,
        ["highlight"] = EffectKind.Highlight,
        ["solid"] = EffectKind.SolidColor,
        ["flowing-light"] = EffectKind.FlowingLight,
        ["fluxay"] = EffectKind.FlowingLight,
        ["additive"] = EffectKind.Additive,
        ["outline"] = EffectKind.FontOutline,
        ["ui/default"] = EffectKind.Default,
        ["ui/uigray"] = EffectKind.Grey,
        ["hueshift"] = EffectKind.HueShift,
        ["solidcolor"] = EffectKind.SolidColor,
        ["solidcolour"] = EffectKind.SolidColor,
        ["flowlight"] = EffectKind.FlowingLight,
        ["flowinglight"] = EffectKind.FlowingLight,
        ["fontoutline"] = EffectKind.FontOutline,
    };

    private static readonly Dictionary<string, Effect> Shared = new(StringComparer.OrdinalIgnoreCase);

    // Shared effects can be changed by whoever holds them; a new world starts from fresh ones.
    static EffectNames() => EngineState.Register(typeof(EffectNames), () =>
    {
        lock (Shared)
            Shared.Clear();
    });

    public static string NameOf(EffectKind kind) => kind switch
    {
        EffectKind.Grey => "grey",
        EffectKind.HueShift => "hue",
        EffectKind.Highlight => "highlight",
        EffectKind.SolidColor => "solid",
        EffectKind.FlowingLight => "flowing-light",
        EffectKind.Additive => "additive",
        EffectKind.FontOutline => "outline",
        _ => "default",
    };

    public static bool TryParse(string? name, out EffectKind kind)
    {
        kind = EffectKind.Default;
        return name != null && ByName.TryGetValue(name.Trim(), out kind);
    }

    /// <summary>A new effect of a named kind; an unknown name logs and gives the default look.</summary>
    public static Effect Create(string name)
    {
        if (TryParse(name, out var kind))
            return new Effect(kind);
        Log.Warning("unknown effect: " + name);
        return new Effect(EffectKind.Default);
    }

    /// <summary>The one shared effect of a name (several graphics may show the same look).</summary>
    public static Effect Get(string name)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(name, out var effect))
                Shared[name] = effect = Create(name);
            return effect;
        }
    }
}
