namespace Loom.Rendering.Effects;

/// <summary>
/// Turns a graphic's <see cref="Material"/> (an effect name with parameters) into the effect that draws it, so the
/// UI renderers and the render targets share one definition of every look. Resolved effects are cached per
/// material and refreshed when its parameters change.
/// </summary>
public static class MaterialEffects
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Effect> Cache = new();

    private static readonly Effect Plain = new(EffectKind.Default);

    /// <summary>The effect of a material; null or an unknown name gives the plain look (unknown names are logged once).</summary>
    public static Effect Resolve(Material? material)
    {
        if (material == null)
            return Plain;
        if (!EffectNames.TryParse(material.Effect, out var kind))
        {
            if (!Cache.TryGetValue(material, out _))
            {
                Log.Warning("unknown effect: " + material.Effect);
                Cache.AddOrUpdate(material, Plain);
            }
            return Plain;
        }
        if (!Cache.TryGetValue(material, out var effect) || effect.Kind != kind)
        {
            effect = new Effect(kind, material.Effect);
            Cache.AddOrUpdate(material, effect);
        }
        foreach (var (k, v) in material.Floats)
            effect.SetFloat(k, v);
        foreach (var (k, v) in material.Colors)
            effect.SetColor(k, v);
        return effect;
    }
}
