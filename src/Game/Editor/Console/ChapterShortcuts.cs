using Loom;
using Loom.Content;
using MistyHarbour.Story.State;

namespace MistyHarbour.Editor.Console;

/// <summary>One float key a shortcut writes, with its value.</summary>
public sealed class ShortcutKey
{
    public string key = "";
    public float value = 1f;
}

/// <summary>One shortcut button of the console: its caption (a text key) and the keys it writes into the run.</summary>
public sealed class ShortcutSet
{
    public string caption = "";
    public List<ShortcutKey> keys = new();

    public void ApplyTo(PlayerData store)
    {
        foreach (var entry in keys)
        {
            if (!string.IsNullOrWhiteSpace(entry.key))
                store.SetFloat(entry.key, entry.value);
        }
    }
}

/// <summary>The console's chapter shortcuts ("Developer/ChapterShortcuts.asset"): named key sets that jump a run past a puzzle.</summary>
public sealed class ChapterShortcuts : DataAsset
{
    public const string AssetAddress = "Developer/ChapterShortcuts.asset";

    public List<ShortcutSet> sets = new();

    /// <summary>The shipped sets; none (and an error line) when the asset is missing or damaged.</summary>
    public static ChapterShortcuts Load()
    {
        try
        {
            if (AssetResolver.Current.Resolve(AssetAddress, typeof(ChapterShortcuts)) is ChapterShortcuts shortcuts)
                return shortcuts;
            Log.Error("developer shortcuts unavailable: " + AssetAddress);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error("developer shortcuts unavailable: " + AssetAddress + " " + e.Message);
        }
        return new ChapterShortcuts();
    }
}
