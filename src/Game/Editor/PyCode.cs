using Loom;
using Loom.Content;

namespace MistyHarbour.Editor;

/// <summary>The pinyin table asset ("Developer/PinyinTable.asset", made by tools/pinyin): one entry per syllable.</summary>
public sealed class PinyinTable : DataAsset
{
    public const string AssetAddress = "Developer/PinyinTable.asset";

    public List<string> codes = new();
}

/// <summary>
/// The static pinyin table: per syllable (lower case, no tone, padded to 6 characters) ":" and the simplified
/// characters read so, the common ones first, from "a" to "zuo". Nothing in the game reads it.
/// </summary>
public static class PyCode
{
    public static readonly string[] codes = Load();

    private static string[] Load()
    {
        try
        {
            if (AssetResolver.Current.Resolve(PinyinTable.AssetAddress, typeof(PinyinTable)) is PinyinTable table)
                return table.codes.ToArray();
            Log.Error("pinyin table missing: " + PinyinTable.AssetAddress);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error("pinyin table unavailable: " + PinyinTable.AssetAddress + " " + e.Message);
        }
        return [];
    }
}
