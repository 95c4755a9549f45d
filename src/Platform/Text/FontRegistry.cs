namespace Loom.Text;

/// <summary>
/// Fonts by name and the default font that labels use when they name none. The host registers the shipped
/// fonts at start-up (<see cref="LoadFolder"/>); tests register their own.
/// </summary>
public static class FontRegistry
{
    private static readonly Dictionary<string, FontAsset> Fonts = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>The font labels use when none is set; the first registered font unless set explicitly.</summary>
    public static FontAsset? Default { get; set; }

    static FontRegistry() => EngineState.Register(typeof(FontRegistry), Clear);

    public static IReadOnlyCollection<FontAsset> All => Fonts.Values;

    public static void Register(FontAsset font)
    {
        Fonts[font.Name] = font;
        Default ??= font;
    }

    public static FontAsset? Get(string name) => Fonts.TryGetValue(name, out var f) ? f : null;

    /// <summary>
    /// Registers every .ttf/.otf file of a folder. <paramref name="primary"/> (a file name without extension)
    /// becomes the default and every other font of the folder its fallback, in name order.
    /// </summary>
    public static FontAsset? LoadFolder(string folder, string? primary = null)
    {
        if (!Directory.Exists(folder))
        {
            Log.Error("font folder missing: " + folder);
            return null;
        }
        var files = Directory.GetFiles(folder)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        var loaded = new List<FontAsset>();
        foreach (var file in files)
        {
            var font = FontAsset.Load(file);
            if (font == null || !font.IsValid)
                continue;
            Register(font);
            loaded.Add(font);
        }
        if (loaded.Count == 0)
            return null;
        var main = loaded.FirstOrDefault(f => string.Equals(f.Name, primary, StringComparison.OrdinalIgnoreCase)) ?? loaded[0];
        foreach (var f in loaded)
        {
            if (f != main)
                main.AddFallback(f);
        }
        Default = main;
        return main;
    }

    /// <summary>Forgets every font (a fresh world in tests).</summary>
    public static void Clear()
    {
        Fonts.Clear();
        Default = null;
    }
}
