namespace MistyHarbour.Story.Stage;

/// <summary>
/// A stage or stage scene as far as saved progress is concerned: the key under which "StageSave.json" records
/// that it was reached.
/// </summary>
public interface IStageProgressKey
{
    string Key { get; }
}
