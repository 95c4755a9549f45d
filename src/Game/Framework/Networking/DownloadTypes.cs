namespace Vesk.Networking;

/// <summary>The result of one download.</summary>
public enum EWorkState
{
    /// <summary>Not finished.</summary>
    EWS_Undefine = 0,
    /// <summary>File in place and, when a digest was given, verified.</summary>
    EWS_Success = 1,
    /// <summary>The work file failed to open or to move into place, or the digest file failed to be written.</summary>
    EWS_Failed_IO = 2,
    /// <summary>Kept for callers that switch over every outcome; never produced.</summary>
    EWS_Failed_IO_NotEnoughSpace = 3,
    /// <summary>Unexpected HTTP status, network error, or a transfer that did not bring the expected bytes.</summary>
    EWS_Failed_Terminate = 4,
    /// <summary>The finished file's MD5 differs from the digest; the file was deleted.</summary>
    EWS_Failed_Corrupt = 5,
    /// <summary>The request failed to be created, or an unexpected error.</summary>
    EWS_Failed = 6,
}

/// <summary>Where a queued download is in its life.</summary>
public enum EWorkDownloadStage
{
    EWDS_Ready = 0,
    EWDS_InProgress = 1,
    EWDS_Done = 2,
    EWDS_WaitForRecycle = 3,
}

/// <summary>Progress of one download, raised on the main thread by <see cref="FileDownloadQueue.Tick"/>.</summary>
public delegate void TaskProgressNotify(FileDownloadQueue fdq, int wid, long now, long total, long add);
