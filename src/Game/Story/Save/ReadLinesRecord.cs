using Loom.Storage;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.Save;

/// <summary>
/// The lines read on this installation, whatever run or save read them: "ReadLines.json" beside the record of
/// reached scenes. A save keeps the lines its run had read when it was made; a run loaded from it starts again at
/// that save, so the lines read after it would count as unread without this record. It is read when a run starts
/// (or at the first line read, before any run) and written behind whenever a line is read for the first time. A broken record is logged, moved aside and read
/// as empty; one that cannot be read at all is never written over.
/// </summary>
public static class ReadLinesRecord
{
    public const string FileName = "ReadLines.json";

    private const string ListMember = "readedNodeList";

    /// <summary>False while the file on disk could not be read: writing then would drop what it holds.</summary>
    private static bool writable = true;

    /// <summary>What the file held when last read, and the lines read since; none until it is first read.</summary>
    private static List<int>? lines;

    /// <summary>
    /// The positions in <see cref="lines"/>, as keys. The plain table, not a set of numbers: that is code the release
    /// build cannot precompile, compiled in the frame of the first line read.
    /// </summary>
    private static readonly System.Collections.Hashtable Known = new();

    /// <summary>The file <see cref="lines"/> was read from, so a moved data folder is read afresh.</summary>
    private static string? readFrom;

    static ReadLinesRecord() => Loom.EngineState.Register(typeof(ReadLinesRecord), Forget);

    private static string FilePath => SaveLoadManager.PathOf(FileName);

    /// <summary>Reads the file afresh: the line positions it holds, none when it is missing, broken or cannot be read.</summary>
    public static int[] Load()
    {
        var path = FilePath;
        var read = ReadFile(path);
        lines = read;
        readFrom = path;
        Known.Clear();
        foreach (var index in read)
            MarkKnown(index);
        return read.ToArray();
    }

    /// <summary>Counts the line as read here; a line read for the first time is written behind with the rest.</summary>
    public static void Add(int index)
    {
        LoadOnce();
        if (Count(index))
            Save(lines!);
    }

    /// <summary>Counts the lines as read here (a loaded save's); written behind once when one of them is new.</summary>
    public static void AddAll(List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        LoadOnce();
        var added = false;
        for (var i = 0; i < indices.Count; i++)
            added |= Count(indices[i]);
        if (added)
            Save(lines!);
    }

    private static void LoadOnce()
    {
        if (lines == null || readFrom != FilePath)
            Load();
    }

    /// <summary>Adds a line read for the first time to the record; false when it was known.</summary>
    private static bool Count(int index)
    {
        if (!MarkKnown(index))
            return false;
        lines!.Add(index);
        return true;
    }

    /// <summary>Marks the position known; false when it was already.</summary>
    private static bool MarkKnown(int index)
    {
        if (Known.ContainsKey(index))
            return false;
        Known.Add(index, null);
        return true;
    }

    private static void Forget()
    {
        writable = true;
        lines = null;
        readFrom = null;
        Known.Clear();
    }

    private static List<int> ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            if (BackgroundWrites.TryGetWaiting(path, out var waiting))
                bytes = waiting;
            else if (!File.Exists(path))
            {
                writable = true;
                return [];
            }
            else
                bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Loom.Log.Error("已读记录无法读取，本次按未读处理，文件保持原样: " + path + ": " + e.Message);
            writable = false;
            return [];
        }
        try
        {
            var lines = JsonRead.Read(StoredText.Decode(bytes), Read);
            writable = true;
            return lines;
        }
        catch (FormatException e)
        {
            writable = MoveAside(path, e.Message);
            return [];
        }
    }

    private static void Save(List<int> all)
    {
        if (!writable)
            return;
        var json = new CompactJsonWriter().BeginObject().ArrayMember(ListMember, all, (w, index) => w.Int(index)).EndObject().ToString();
        try
        {
            Directory.CreateDirectory(SaveLoadManager.SaveFileFolderPath);
            BackgroundWrites.WriteAllText(FilePath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Loom.Log.Error("已读记录写入失败，保留原文件: " + FilePath + ": " + e.Message);
        }
    }

    private static List<int> Read(System.Text.Json.JsonElement document)
    {
        var root = JsonRead.RequireObject(document, "read lines");
        return JsonRead.Array(root, ListMember).Select(item => JsonRead.IntValue(item, ListMember)).ToList();
    }

    private static bool MoveAside(string path, string reason)
    {
        if (AtomicFile.TryMoveAside(path, SaveLoadManager.now(), out var aside, out var failure))
        {
            Loom.Log.Error("已读记录损坏（" + reason + "），按空记录处理，原文件移至 " + aside);
            return true;
        }
        Loom.Log.Error("已读记录损坏（" + reason + "），按空记录处理，且无法移开，文件保持原样: " + path + ": " + failure);
        return false;
    }
}
