using System.Collections;

namespace MistyHarbour.WalkMap;

/// <summary>
/// One row of the map-event command table: the command word, whether the command must equal it or only start
/// with it (ordinal, case-sensitive), what the page does, and what the content build checks of the argument.
/// </summary>
public sealed class MapEventRow(string word, bool exact, Func<WalkGame, MapEventCall, IEnumerator> run,
    Func<MapEventCall, IMapEventContentIndex, string?>? check = null)
{
    /// <summary>The command word; empty for the last row, which takes anything.</summary>
    public string Word { get; } = word;

    public bool Exact { get; } = exact;

    public bool Matches(string command) =>
        Word.Length == 0 || (Exact ? string.Equals(command, Word, StringComparison.Ordinal) : command.StartsWith(Word, StringComparison.Ordinal));

    public IEnumerator Run(WalkGame page, MapEventCall call) => run(page, call);

    /// <summary>A fault of the command for the content build, or none.</summary>
    public string? Check(MapEventCall call, IMapEventContentIndex index) => check?.Invoke(call, index);
}

/// <summary>One command as the table matched it: the whole text and the text behind the word.</summary>
public readonly record struct MapEventCall(string Command, string Argument, int RowNumber);

/// <summary>What the content build knows of the content, for checking map events before they ever run.</summary>
public interface IMapEventContentIndex
{
    bool HasRoom(string roomId);

    bool HasScene(string sceneId);

    bool HasStoryNode(string nodeId);
}
