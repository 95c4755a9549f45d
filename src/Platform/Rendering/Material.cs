using System.Numerics;
using Loom.Graphics;

namespace Loom.Rendering;

/// <summary>
/// How a graphic is shaded: a named effect with float, vector (four floats), colour and texture parameters. The renderer knows the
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

    public Dictionary<string, Vector4> Vectors { get; } = new(StringComparer.Ordinal);

    public float GetFloat(string name, float fallback = 0) => Floats.TryGetValue(name, out var v) ? v : fallback;

    public Material SetFloat(string name, float value)
    {
        Floats[name] = value;
        return this;
    }

    public Vector4 GetVector(string name, Vector4 fallback = default) => Vectors.TryGetValue(name, out var v) ? v : fallback;

    public Material SetVector(string name, Vector4 value)
    {
        Vectors[name] = value;
        return this;
    }

    public Color GetColor(string name, Color fallback = default) => Colors.TryGetValue(name, out var v) ? v : fallback;

    public Material SetColor(string name, Color value)
    {
        Colors[name] = value;
        return this;
    }

    public Texture2D? GetTexture(string name) => Textures.TryGetValue(name, out var v) ? v : null;

    public Material SetTexture(string name, Texture2D value)
    {
        Textures[name] = value;
        return this;
    }

    /// <summary>Whether any kind of parameter goes by this name.</summary>
    public bool HasProperty(string name) =>
        Floats.ContainsKey(name) || Vectors.ContainsKey(name) || Colors.ContainsKey(name) || Textures.ContainsKey(name);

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
        foreach (var (k, v) in Vectors)
            m.Vectors[k] = v;
        return m;
    }

    public override string ToString() => Effect;
}
