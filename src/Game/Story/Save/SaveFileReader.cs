using Loom.Storage;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Save;

/// <summary>Reads save files: a waiting background write first, an unreadable file moved aside, a refused name logged.</summary>
internal static class SaveFileReader
{
    /// <summary>What reading a save file found.</summary>
    internal enum LoadOutcome
    {
        Loaded,
        Missing,

        /// <summary>The file did not hold a store; it was moved aside and reads as empty.</summary>
        MovedAside,

        /// <summary>The file could not be read or moved aside; it must not be written over.</summary>
        Unavailable,
    }

    private static int filesRead;

    /// <summary>How many save files were read from disk since the game started.</summary>
    public static int FilesRead => Volatile.Read(ref filesRead);

    internal static LoadOutcome TryLoad(string fileName, out PlayerData store)
    {
        store = new PlayerData();
        if (!SaveFileName.IsKnown(fileName))
        {
            SaveLoadManager.RejectName(fileName);
            return LoadOutcome.Unavailable;
        }
        var path = SaveLoadManager.PathOf(fileName);
        byte[] bytes;
        try
        {
            // A save handed to the background writer reads as it will be written.
            if (BackgroundWrites.TryGetWaiting(path, out var waiting))
                bytes = waiting;
            else if (!File.Exists(path))
                return LoadOutcome.Missing;
            else
            {
                bytes = File.ReadAllBytes(path);
                Interlocked.Increment(ref filesRead);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Loom.Log.Error("save file cannot be read: " + path + ": " + e.Message);
            return LoadOutcome.Unavailable;
        }
        try
        {
            store = PlayerData.FromJson(StoredText.Decode(bytes));
            return LoadOutcome.Loaded;
        }
        catch (FormatException e)
        {
            return MoveAside(path, e.Message) ? LoadOutcome.MovedAside : LoadOutcome.Unavailable;
        }
    }

    /// <summary>Loads a file that is about to be changed and written back; false when writing would lose data.</summary>
    internal static bool TryLoadForUpdate(string fileName, out PlayerData store)
    {
        if (TryLoad(fileName, out store) != LoadOutcome.Unavailable)
            return true;
        Loom.Log.Error("save file left untouched, change not written: " + fileName);
        return false;
    }

    private static bool MoveAside(string path, string reason)
    {
        if (AtomicFile.TryMoveAside(path, SaveLoadManager.now(), out var aside, out var failure))
        {
            Loom.Log.Error("save file unreadable (" + reason + "), moved aside to " + aside);
            return true;
        }
        Loom.Log.Error("save file unreadable (" + reason + ") and cannot be moved aside: " + path + ": " + failure);
        return false;
    }
}
