using Loom.Storage;
using System.Globalization;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Save;

/// <summary>
/// Owns the save files in the persistent folder's "Avg": the automatic save, the manual slots, the system save
/// (last active save, global flags) and the record of reached stages. Every file is a <see cref="PlayerData"/>
/// JSON body, replaced atomically. An unreadable file is moved aside, never overwritten, and reads as empty.
/// </summary>
public static class SaveLoadManager
{
    public const string DefaultSaveFileName = "save.json";
    public const string SystemSaveFileName = "SystemSave.json";
    public const string StageSaveFileName = "StageSave.json";
    public const string SaveDataVersion = "1.4";
    public const string SaveDataVersionKey = "SaveDataVersion";
    public const string LastActiveSaveFileNameKey = "LastActiveSaveFileName";
    public const string SaveTimeKey = "SaveTime";

    /// <summary>
    /// The text key of the place the save was made in, written by the page that saves itself; a save written
    /// without the page's word (a scene's start) has none.
    /// </summary>
    public const string SavePlaceKey = "SavePlace";
    public const string CorruptInfix = AtomicFile.CorruptInfix;

    /// <summary>Local time source of "SaveTime" stamps and moved-aside names.</summary>
    internal static Func<DateTime> now = () => DateTime.Now;

    public static string SaveFileFolderPath =>
        Path.Combine(Loom.Application.PersistentDataPath, "Avg") + Path.DirectorySeparatorChar;

    public static string GetSaveSlotName(int slot) =>
        string.Format(CultureInfo.InvariantCulture, "save_{0}.json", slot);

    public static bool HasSaveData(string fileName)
    {
        if (!SaveFileName.IsKnown(fileName))
        {
            RejectName(fileName);
            return false;
        }
        return File.Exists(PathOf(fileName)) || BackgroundWrites.TryGetWaiting(PathOf(fileName), out _);
    }

    /// <summary>The file's store; an empty store when it is missing, unreadable or its name is not a save name.</summary>
    public static PlayerData LoadPlayerData(string fileName)
    {
        SaveFileReader.TryLoad(fileName, out var store);
        return store;
    }

    /// <summary>A run's save (the automatic save or a slot) brought to the current version; empty when it cannot be.</summary>
    public static PlayerData LoadProgress(string fileName)
    {
        TryLoadProgress(fileName, out var store);
        return store;
    }

    /// <summary>
    /// Reads a run's save and brings it to the current version: an older one is moved as the upgrade rules say and
    /// written back at the current version (its backlog and save time as they were); every run read gets what later
    /// content adds to it (<see cref="SaveUpgrade.GiveWhatLaterContentAdds"/>). False, with an empty store, whenever
    /// no run can start on it (<see cref="ReadProgress"/> tells why): a run is never started on a store that was not
    /// read, which would play from the game's start and then save over good files.
    /// </summary>
    public static bool TryLoadProgress(string fileName, out PlayerData store) =>
        ReadProgress(fileName, out store) == ProgressRead.Loaded;

    /// <summary>
    /// As <see cref="TryLoadProgress"/>, telling why a save cannot be run: missing, unreadable (moved aside and kept),
    /// or of a version that is missing, unknown or newer than this game's (left as it is, with its log line).
    /// </summary>
    public static ProgressRead ReadProgress(string fileName, out PlayerData store)
    {
        switch (SaveFileReader.TryLoad(fileName, out store))
        {
            case SaveFileReader.LoadOutcome.Missing:
                Loom.Log.Info("存档不存在: " + fileName);
                return ProgressRead.Missing;
            case SaveFileReader.LoadOutcome.MovedAside:
            case SaveFileReader.LoadOutcome.Unavailable:
                return ProgressRead.Unreadable;
        }
        var version = SaveUpgrade.VersionOf(store);
        if (version == SaveDataVersion)
        {
            SaveUpgrade.GiveWhatLaterContentAdds(store);
            return ProgressRead.Loaded;
        }
        if (string.IsNullOrWhiteSpace(version))
        {
            Loom.Log.Error("存档版本号为空: " + fileName);
            store = new PlayerData();
            return ProgressRead.Refused;
        }
        if (!SaveUpgrade.UpgradeRun(store, version))
        {
            Loom.Log.Info("存档版本[" + version + "]无法升级到最新版本[" + SaveDataVersion + "]: " + fileName);
            store = new PlayerData();
            return ProgressRead.Refused;
        }
        SaveUpgrade.GiveWhatLaterContentAdds(store);
        Loom.Log.Info("存档版本升级From[" + version + " to " + SaveDataVersion + "]: " + fileName);
        store.SetString(SaveDataVersionKey, SaveDataVersion);
        WriteBack(store, fileName);
        return ProgressRead.Loaded;
    }

    /// <summary>
    /// Whether the file is there but holds no save: read once, and an unreadable one moved aside and kept, as any
    /// read would. False for a readable or a missing file.
    /// </summary>
    public static bool SetAsideWhenUnreadable(string fileName) =>
        SaveFileReader.TryLoad(fileName, out _) is SaveFileReader.LoadOutcome.MovedAside or SaveFileReader.LoadOutcome.Unavailable;

    /// <summary>Whether any run's save (the automatic save or a slot) is in the save folder.</summary>
    public static bool HasAnyProgress()
    {
        if (HasSaveData(DefaultSaveFileName))
            return true;
        if (!Directory.Exists(SaveFileFolderPath))
            return false;
        return Directory.EnumerateFiles(SaveFileFolderPath, "save_*.json").Any(path => SaveFileName.IsPlayerSave(Path.GetFileName(path)));
    }

    /// <summary>
    /// Stamps the store (backlog, save-data version, the page's own data through the hook, and the time when asked)
    /// and writes it. Returns false, with an error line, when the name is refused or the write fails.
    /// </summary>
    public static bool SavePlayerData(PlayerData store, string fileName, bool timeStamp = false, Action<PlayerData>? saveHook = null)
    {
        if (!SaveFileName.IsKnown(fileName))
        {
            RejectName(fileName);
            return false;
        }
        var path = PathOf(fileName);
        Loom.Log.Info("保存。。。" + path);
        if (HistoryChatMgr.historyChatData != null)
            store.SetString(Const.HistoryChatData, HistoryChatMgr.historyChatData.ToJson());
        store.SetString(SaveDataVersionKey, SaveDataVersion);
        // A new moment of the run: its place is only what the saving page says now.
        if (SaveFileName.IsPlayerSave(fileName) && (timeStamp || saveHook != null) && store.HasStringKey(SavePlaceKey))
            store.SetString(SavePlaceKey, "");
        saveHook?.Invoke(store);
        if (timeStamp)
            store.SetString(SaveTimeKey, SaveStamp.Format(now()));
        try
        {
            Directory.CreateDirectory(SaveFileFolderPath);
            Write(path, store.ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Loom.Log.Error("save failed, the previous file is kept: " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Saves and, when that worked, makes the file the last active save. True only when both were written: a save
    /// whose record of the last active save failed would not be the one "continue" resumes.
    /// </summary>
    public static bool SaveProgress(PlayerData store, string fileName, bool timeStamp = false, Action<PlayerData>? saveHook = null) =>
        SaveProgressOutcome(store, fileName, timeStamp, saveHook) == SaveOutcome.Saved;

    /// <summary>As <see cref="SaveProgress"/>, telling a save that was not written from one written but not made last active.</summary>
    public static SaveOutcome SaveProgressOutcome(PlayerData store, string fileName, bool timeStamp = false, Action<PlayerData>? saveHook = null)
    {
        if (!SaveFileName.IsPlayerSave(fileName))
        {
            RejectName(fileName);
            return SaveOutcome.NotWritten;
        }
        if (!SavePlayerData(store, fileName, timeStamp, saveHook))
            return SaveOutcome.NotWritten;
        if (SetLastActiveSaveFileName(fileName))
            return SaveOutcome.Saved;
        Loom.Log.Error("save written but not recorded as the last active save: " + fileName);
        return SaveOutcome.NotMadeLastActive;
    }

    /// <summary>The last saved or loaded save file; "save.json" when none is recorded or the record is not a save name.</summary>
    public static string GetLastActiveSaveFileName()
    {
        var name = LoadPlayerData(SystemSaveFileName).GetString(LastActiveSaveFileNameKey, "");
        if (string.IsNullOrWhiteSpace(name))
            return DefaultSaveFileName;
        if (SaveFileName.IsPlayerSave(name))
            return name;
        RejectName(name);
        return DefaultSaveFileName;
    }

    /// <summary>Records the file as the last active save; false, with an error line, when the record could not be written.</summary>
    public static bool SetLastActiveSaveFileName(string fileName)
    {
        Loom.Log.Info("SetLastActiveSaveFileName:" + fileName);
        if (!SaveFileName.IsPlayerSave(fileName))
        {
            RejectName(fileName);
            return false;
        }
        return UpdateSystemSave(store => store.SetString(LastActiveSaveFileNameKey, fileName));
    }

    public static string? GetGlobalStringData(string key, string? defaultValue)
    {
        var store = LoadPlayerData(SystemSaveFileName);
        return store.HasStringKey(key) ? store.GetString(key) : defaultValue;
    }

    /// <summary>
    /// Sets a flag of the game's own record (a guide or hint seen), written behind the frame: no one waits on it,
    /// and it is set in the middle of play, where a write to the disk on the loop stalls the frame by as long as the
    /// disk takes. Reads see it at once.
    /// </summary>
    public static void SetGlobalStringData(string key, string value) =>
        WriteBehind(() => _ = UpdateSystemSave(store => store.SetString(key, value)));

    /// <summary>How many save files were read from disk since the game started, for the frame-time checks.</summary>
    public static int FilesRead => SaveFileReader.FilesRead;

    public static bool GetGlobalBoolData(string key) => LoadPlayerData(SystemSaveFileName).GetBool(key, false);

    /// <summary>As <see cref="SetGlobalStringData"/>, for a flag that is on or off.</summary>
    public static void SetGlobalBoolData(string key, bool value) =>
        WriteBehind(() => _ = UpdateSystemSave(store => store.SetBool(key, value)));

    /// <summary>Writes the store as "StageSave.json".</summary>
    public static bool SaveStage(PlayerData store) => SavePlayerData(store, StageSaveFileName);

    /// <summary>Marks a stage, and a scene of it when given, as reached in "StageSave.json".</summary>
    public static void SaveStage(IStageProgressKey stage, IStageProgressKey? scene)
    {
        Loom.Log.Info("保存进度信息。。。" + PathOf(StageSaveFileName));
        if (!SaveFileReader.TryLoadForUpdate(StageSaveFileName, out var store))
            return;
        store.SetFloat(stage.Key, 1f);
        if (scene != null)
            store.SetFloat(scene.Key, 1f);
        SavePlayerData(store, StageSaveFileName);
    }

    public static PlayerData LoadStage() => LoadPlayerData(StageSaveFileName);

    private static bool UpdateSystemSave(Action<PlayerData> change)
    {
        if (!SaveFileReader.TryLoadForUpdate(SystemSaveFileName, out var store))
            return false;
        change(store);
        return SavePlayerData(store, SystemSaveFileName);
    }

    /// <summary>Writes an upgraded store as it is, without the stamps of a save (its backlog is its own, not the loaded one).</summary>
    private static void WriteBack(PlayerData store, string fileName)
    {
        try
        {
            Write(PathOf(fileName), store.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Loom.Log.Error("upgraded save not written back, it is upgraded again when next read: " + fileName + ": " + e.Message);
        }
    }

    [ThreadStatic]
    private static int writingBehind;

    /// <summary>
    /// Runs the saves in <paramref name="writes"/> with their files handed to the background writer: for the
    /// automatic records a scene change writes, which no one waits on, so the frame does not wait for the disk.
    /// A save made so reports true once its file is handed over; reads see its bytes at once; a write that fails
    /// later is logged and keeps the previous file.
    /// </summary>
    public static void WriteBehind(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        writingBehind++;
        try
        {
            writes();
        }
        finally
        {
            writingBehind--;
        }
    }

    /// <summary>A direct write first lets the background writes before it land, so the files keep their order.</summary>
    private static void Write(string path, string json)
    {
        if (writingBehind > 0)
        {
            BackgroundWrites.WriteAllText(path, json);
            return;
        }
        BackgroundWrites.WaitForAll();
        AtomicFile.WriteAllText(path, json);
    }

    internal static string PathOf(string fileName) => Path.Combine(SaveFileFolderPath, fileName);

    internal static void RejectName(string? fileName) =>
        Loom.Log.Error("not a save file name, refused: " + fileName);
}
