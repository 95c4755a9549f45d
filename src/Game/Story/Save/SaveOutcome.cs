namespace MistyHarbour.Story.Save;

/// <summary>What a save into a player's file came to.</summary>
public enum SaveOutcome
{
    /// <summary>The file was written and is the last active save.</summary>
    Saved,

    /// <summary>Nothing was written: the file that was there stays as it was.</summary>
    NotWritten,

    /// <summary>The file was written, but the record of the last active save was not, so "continue" would resume another.</summary>
    NotMadeLastActive,
}
