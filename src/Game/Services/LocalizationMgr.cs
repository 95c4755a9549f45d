using Loom;
using Loom.Rendering;
using Loom.Storage;
using Loom.Text;
using MistyHarbour.Core;

namespace MV.Avg;

/// <summary>
/// The current language: chosen at start-up (the stored choice, else the device language), its text table in
/// memory, the fonts and rich-text material presets its labels use, its pictures, and the formatting of a
/// label's argument list. Every switch is announced with <see cref="EventDefine.Localize_Changed"/>.
/// </summary>
public static partial class LocalizationMgr
{
    public const string LanguageKey = "languageKey";
    public const string DefaultFontName = "MainFont_CS";
    public const string DefaultTmpFontName = "MainFont_CS";
    public const string LanguageFolder = "Language/";
    public const string LocalizerPictureAddress = "UIRes/LocalizerUIRes/{0}/{1}.png";

    private static readonly System.Text.CompositeFormat PictureAddressFormat = System.Text.CompositeFormat.Parse(LocalizerPictureAddress);

    public static readonly AssetUser assetUser = new("LocalizationUser");

    private static readonly Dictionary<Language, string> FontNames = new()
    {
        [Language.ChineseTraditional] = "MainFont_CS",
        [Language.ChineseSimplified] = "MainFont_CS",
        [Language.English] = "MainFont_CS",
        [Language.Japanese] = "MainFont_CS",
        [Language.Korean] = "MainFont_CS",
        [Language.German] = "MainFont_CS",
        [Language.French] = "MainFont_CS",
    };

    private static readonly Dictionary<Language, string> TmpFontNames = new()
    {
        [Language.ChineseTraditional] = "MainFont_CT",
        [Language.ChineseSimplified] = "MainFont_CS",
        [Language.English] = "MainFont_EN",
        [Language.Japanese] = "MainFont_JP",
        [Language.Korean] = "MainFont_EN",
        [Language.German] = "MainFont_EN",
        [Language.French] = "MainFont_EN",
    };

    public static readonly IReadOnlyDictionary<Language, string> LanguageDisplayDic = new Dictionary<Language, string>
    {
        [Language.ChineseTraditional] = "语言-繁體中文",
        [Language.ChineseSimplified] = "语言-简体中文",
        [Language.English] = "语言-English",
        [Language.Japanese] = "语言-日语",
        [Language.Korean] = "语言-韩语",
        [Language.German] = "语言-德语",
        [Language.French] = "语言-法语",
    };

    public static readonly IReadOnlyList<Language> supportLanguages =
        [Language.ChineseTraditional, Language.ChineseSimplified, Language.English, Language.Japanese];

    /// <summary>The display texts of the languages that can be chosen.</summary>
    [TextKey]
    public static IEnumerable<string> SupportedLanguageDisplayKeys => supportLanguages.Select(l => LanguageDisplayDic[l]);

    public const Language DefaultLanguage = Language.ChineseSimplified;

    static LocalizationMgr() => EngineState.Register(typeof(LocalizationMgr), Reset);

    // The presets' materials by the preset's number: an array, as a label asks for its material in the frame that
    // builds it, where a table keyed by the preset would be compiled first.
    private static readonly Material?[] TmpMaterialPresets = new Material?[(int)MaterialPreset.Outline + 1];
    private static Language curLanguage = Language.Unknown;
    private static Dictionary<string, string?>? curLanguageDic;

    /// <summary>The plain-text font of the current language; none until the first language load.</summary>
    public static FontAsset? curDefaultFont;

    /// <summary>The rich-text font of the current language; none until the first language load.</summary>
    public static FontAsset? curDefaultTMPFont;

    public static Language CurLanguage => curLanguage;

    /// <summary>The device's language; the start-up reads it when nothing is stored.</summary>
    public static Func<Language> DeviceLanguage { get; set; } = () => LanguageCodes.FromCultureName(Application.DeviceLanguage);

    public static void Init() => SetCurrentLanguage(GetCurLanguage());

    /// <summary>
    /// The stored choice parsed as a language name; the device language when nothing usable is stored (a name of
    /// no language is logged and treated as missing, so a bad setting cannot stop every start).
    /// </summary>
    public static Language GetCurLanguage()
    {
        var stored = Prefs.GetString(LanguageKey, "");
        if (string.IsNullOrWhiteSpace(stored))
            return DeviceLanguage();
        if (Enum.GetNames<Language>().Contains(stored, StringComparer.Ordinal))
            return Enum.Parse<Language>(stored);
        Log.Error("stored languageKey names no language, use the device language: " + stored);
        return DeviceLanguage();
    }

    /// <summary>Switches the language: stores it, reloads fonts, presets and table, and fires <see cref="EventDefine.Localize_Changed"/>.</summary>
    public static void SetCurrentLanguage(Language language)
    {
        if (language == curLanguage && curLanguageDic != null)
        {
            MGLogger.Log("current system language is already " + language);
            return;
        }
        MGLogger.Log("set system language to " + language);
        if (!supportLanguages.Contains(language))
        {
            MGLogger.Log(language + " is not support, use default language " + DefaultLanguage);
            language = DefaultLanguage;
        }
        var table = LoadLanguage(language);
        if (table == null && language != DefaultLanguage)
        {
            Log.Error(language + " has no usable text table, use default language " + DefaultLanguage);
            language = DefaultLanguage;
            table = LoadLanguage(language);
        }
        Prefs.SetString(LanguageKey, language.ToString());
        curLanguage = language;
        curLanguageDic = table ?? new Dictionary<string, string?>(StringComparer.Ordinal);
        EventCenter.Fire(EventDefine.Localize_Changed);
    }

    public static void Dispose()
    {
        ClearLocalArgsPool();
        LoadManager.Unload(assetUser);
    }

    public static string GetSystemLanguageCultureCode(Language language) => LanguageCodes.CodeOf(language);

    /// <summary>The material of a preset for the current rich-text font (none: the font's own look).</summary>
    public static Material? GetCurrentMaterial(MaterialPreset preset) =>
        (int)preset >= 0 && (int)preset < TmpMaterialPresets.Length ? TmpMaterialPresets[(int)preset] : null;

    /// <summary>The text of a key in the current table; none for no table, a none key or a missing key.</summary>
    public static string? GetText(string? key)
    {
        if (curLanguageDic == null || key == null)
            return null;
        curLanguageDic.TryGetValue(key, out var text);
        if (string.IsNullOrWhiteSpace(text))
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}没有找到对应的多语言文本：{1}", curLanguage, key));
        return text;
    }

    /// <summary>
    /// The text of a key in the current table, or <paramref name="fallback"/> when the table has none (or no table
    /// is loaded); never logs, for texts that may be written out rather than keyed.
    /// </summary>
    public static string TextOr(string? key, string fallback) =>
        curLanguageDic != null && key != null && curLanguageDic.TryGetValue(key, out var text) && !string.IsNullOrWhiteSpace(text)
            ? text
            : fallback;

    /// <summary>Whether the current table has a text for the key; asks without logging a miss.</summary>
    public static bool HasText(string? key) =>
        curLanguageDic != null && key != null && curLanguageDic.TryGetValue(key, out var text) && !string.IsNullOrWhiteSpace(text);

    /// <summary>The text of a key, or an empty text when it has none (logged by <see cref="GetText"/>).</summary>
    public static string GetTextOrEmpty(string? key) => GetText(key) ?? "";

    /// <summary>
    /// The per-language picture of a name, loaded as a sprite for its owner (each localised image owns its own
    /// picture, so two images never give back each other's bundle reference).
    /// </summary>
    public static Loom.Graphics.Sprite? GetSprite(string? imageFileName, IAssetUser owner) =>
        LoadManager.Load<Loom.Graphics.Sprite>(SpriteAddress(imageFileName), owner);

    public static string SpriteAddress(string? imageFileName) => SpriteAddress(curLanguage, imageFileName);

    /// <summary>Where a language's picture of a name stands in the content.</summary>
    public static string SpriteAddress(Language language, string? imageFileName) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, PictureAddressFormat, language, imageFileName);

    /// <summary>The localiser of type T on the target's object, added when it has none.</summary>
    public static T GetLocalizer<T, TObject>(TObject target) where T : Component, new() where TObject : Component =>
        target.SceneObject.GetComponent<T>() ?? target.SceneObject.AddComponent<T>();

    /// <summary>Back to before the first load: no language, no table, no fonts, an empty pool.</summary>
    public static void Reset()
    {
        curLanguage = Language.Unknown;
        curLanguageDic = null;
        curDefaultFont = null;
        curDefaultTMPFont = null;
        System.Array.Clear(TmpMaterialPresets);
        ClearLocalArgsPool();
        DeviceLanguage = () => LanguageCodes.FromCultureName(Application.DeviceLanguage);
    }

    private static Dictionary<string, string?>? LoadLanguage(Language language)
    {
        var fontName = NameOr(FontNames, language, DefaultFontName);
        curDefaultFont = LoadFont(fontName);
        var tmpFontName = NameOr(TmpFontNames, language, DefaultTmpFontName);
        curDefaultTMPFont = LoadFont(tmpFontName);
        LoadMaterialPresets(tmpFontName);
        return LoadTable(language);
    }

    private static string NameOr(Dictionary<Language, string> names, Language language, string fallback) =>
        names.TryGetValue(language, out var name) && !string.IsNullOrWhiteSpace(name) ? name : fallback;

    private static FontAsset? LoadFont(string name)
    {
        var font = GameResources.Load<FontAsset>(GameResources.FontsFolder + name);
        if (font == null)
            Log.Error("font resource missing: " + GameResources.FontsFolder + name);
        return font;
    }

    private static void LoadMaterialPresets(string tmpFontName)
    {
        System.Array.Clear(TmpMaterialPresets);
        TmpMaterialPresets[(int)MaterialPreset.Default] = null;
        var outline = GameResources.Load<Material>(GameResources.FontsFolder + tmpFontName + "_Outline");
        if (outline == null)
            Log.Error("outline material missing, the font's own look is used: " + GameResources.FontsFolder + tmpFontName + "_Outline");
        TmpMaterialPresets[(int)MaterialPreset.Outline] = outline?.Clone();
    }

    /// <summary>The language's table; none, after a logged line, when the asset is missing or holds no string dictionary.</summary>
    private static Loom.Content.TextAsset? ResolveShipped(string address)
    {
        try
        {
            return Loom.Content.AssetResolver.Current.Resolve(address, typeof(Loom.Content.TextAsset)) as Loom.Content.TextAsset;
        }
        catch (Exception e) when (e is Loom.Content.ContentException or IOException or InvalidDataException)
        {
            Log.Error("language table unreadable: " + address + " (" + e.Message + ")");
            return null;
        }
    }

    private static Dictionary<string, string?>? LoadTable(Language language)
    {
        var address = LanguageFolder + GetSystemLanguageCultureCode(language) + ".txt";
        // A tool that runs without the game's bundles (the story editor) reads the shipped table straight from its content.
        var asset = LoadManager.CurrentAssetManager != null ? LoadManager.Load<Loom.Content.TextAsset>(address, assetUser) : ResolveShipped(address);
        if (asset == null)
        {
            Log.Error("language table missing: " + address);
            return null;
        }
        var table = LanguageTableReader.Read(asset.Bytes, out var problem);
        if (table == null)
        {
            Log.Error("language table refused: " + address + " (" + problem + ")");
            return null;
        }
        return table;
    }
}
