using Loom.Graphics;

namespace Loom.Rendering;

/// <summary>
/// How a graphic is shaded: a named effect with float, colour and texture parameters. The renderer knows the
/// effects by name; a graphic with no material is drawn plainly (textured, tinted, alpha blended).
/// </summary>
public sealed class Material
{
    public Material(string effect) => Effect = effect;

    /// <summary>The effect's name ("Grey", "Additive", "FlowLight"...).</summary>
    public string Effect { get; }

    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Color> Colors { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Texture2D> Textures { get; } = new(StringComparer.Ordinal);

    public float GetFloat(string name, float fallback = 0) => Floats.TryGetValue(name, out var v) ? v : fallback;

    public Material SetFloat(string name, float value)
    {
        Floats[name] = value;
        return this;
    }

    /// <summary>A copy with its own parameters (the effect is shared by name).</summary>
    public Material Clone()
    {
        var m = new Material(Effect);
        foreach (var (k, v) in Floats)
            m.Floats[k] = v;
        foreach (var (k, v) in Colors)
            m.Colors[k] = v;
        foreach (var (k, v) in Textures)
            m.Textures[k] = v;
        return m;
    }

    public override string ToString() => Effect;
}
