using Loom.Content;

namespace MistyHarbour.Pages.Note;

/// <summary>The notebook's content asset, referenced by the notebook's template.</summary>
public sealed class NoteConfigData : DataAsset
{
    public const string AssetPath = "Assets/AVG/Data/NoteConfigData.asset";

    public NoteConfigDataHub NoteConfigDataHub = new();
}
