using MV.Avg;

namespace MistyHarbour.Pages.Note;

/// <summary>One clue of the notebook. Texts are localisation keys; the picture lies under the item-icon folder.</summary>
public sealed class NoteClueData
{
    public string Id = "";

    /// <summary>2 or more shows the count line.</summary>
    public uint clueNum;
    public string iconPath = "";
    public string baseIntro = "";
    public string[]? detailIntroArray = [];

    /// <summary>The bag item that shows this clue in the bag's clue tab (its picture and words), or empty.</summary>
    public string itemId = "";

    /// <summary>A line that shows only once the clue's picture has been held over the notebook's candle, or empty.</summary>
    [TextKey]
    public string candleIntro = "";
}
