namespace MistyHarbour.Story.Save;

/// <summary>What reading a run's save (the automatic save or a slot) came to.</summary>
public enum ProgressRead
{
    /// <summary>The save was read and is at the current version: a run can start on it.</summary>
    Loaded,

    /// <summary>There is no such file.</summary>
    Missing,

    /// <summary>The file held no save; it was kept aside (or, when even that failed, left where it is).</summary>
    Unreadable,

    /// <summary>The save was written by a newer or unknown version and is left as it is.</summary>
    Refused,
}
