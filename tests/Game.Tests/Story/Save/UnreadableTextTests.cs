/*
 * Feeds damaged JSON to the loaders of saves, preferences, backlog, story, templates, data assets
 * and animator graphs and checks how each refuses it. TextCases pairs a loader name with a text,
 * and the switch in the theory turns the name into a call; names without a case of their own are
 * files, which FileIsMovedAside writes, loads, saves again and compares. xUnit builds the class
 * anew for each case, so the constructor and Dispose surround every one.
 */
using System.Text;
using Loom;
using Loom.Animation;
using Loom.Content;
using Loom.Storage;
using Xunit;
using MistyHarbour.Story;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// Every loader that promises "unreadable means refused (or moved aside) and logged" keeps it for each kind of bad
/// text: a string escape that is no valid UTF-16, which the JSON reader only reports when the value is read, and
/// (for the files the game writes back) bytes that are not UTF-8.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class UnreadableTextTests : IDisposable
{
    /// <summary>
    /// The doubled backslash leaves the escape itself in the JSON text, as plain ASCII. It names
    /// one half of a surrogate pair with no other half after it.
    /// </summary>
    private const string LoneSurrogateKey = "{\"stringDataList\":[{\"key\":\"\\ud800\"}]}";
    private const string LoneSurrogateName = "{\"$template\":1,\"name\":\"\\ud800\"}";
    private const string LoneSurrogateMemberName = "{\"\\udc00\":1}";

    private readonly TestWorld world = new();

    public UnreadableTextTests()
    {
        SaveLoadManager.now = () => new DateTime(2026, 3, 4, 5, 6, 7);
        Prefs.Reset();
    }

    public void Dispose()
    {
        Prefs.Reset();
        world.Dispose();
    }

    /// <summary>Valid JSON whose only text value holds the bytes FF FE, which are no UTF-8.</summary>
    private static byte[] NotUtf8() =>
        [.. "{\"stringDataList\":[{\"key\":\"Name\",\"value\":\""u8, 0xFF, 0xFE, .. "\"}]}"u8];

    public static TheoryData<string, string> TextCases()
    {
        var data = new TheoryData<string, string>();
        // A name must match a switch label or be a save file's name: a misspelt one would fall to
        // the default branch and be tested as a save file. Ten names with three texts and the four
        // cases below make 34.
        foreach (var loader in new[] { "save.json", "save_2.json", "SystemSave.json", "StageSave.json", "backlog", "story", "prefs", "template", "data asset", "animator graph" })
        {
            data.Add(loader, LoneSurrogateKey);
            data.Add(loader, LoneSurrogateName);
            data.Add(loader, LoneSurrogateMemberName);
        }
        // These put the bad escape deeper, inside nested objects: in a node's id, in the middle of
        // a member name and in a layer's name.
        data.Add("story", "{\"storyNodeDataList\":[{\"id\":\"\\ud800\"}]}");
        data.Add("story", "{\"storyNodeDataList\":[{\"dialogueData\":{\"te\\udc00xt\":\"a\"}}]}");
        data.Add("data asset", "{\"$type\":\"AnimatorGraph\",\"layers\":[{\"name\":\"\\udc00\"}]}");
        data.Add("animator graph", "{\"layers\":[{\"name\":\"\\udc00\"}]}");
        return data;
    }

    [Theory]
    [MemberData(nameof(TextCases))]
    public void Bad_text_is_refused_or_moved_aside_with_an_error_line(string loader, string text)
    {
        switch (loader)
        {
            case "backlog":
                var store = new PlayerData();
                store.SetString(Const.HistoryChatData, text);
                // The log is emptied so that the single error asserted below can only come from
                // Init.
                Log.ClearEntries();
                HistoryChatMgr.Init(store);
                Assert.Empty(HistoryChatMgr.historyChatData!.historyChatList);
                Assert.StartsWith("backlog text unreadable", Assert.Single(TestWorld.Errors));
                break;
            case "story":
                Assert.Throws<FormatException>(() => StoryData.LoadJson(text));
                break;
            case "template":
                Assert.Contains("unreadable text", Assert.Throws<ContentException>(() => Template.Parse(text, "UI/door.json")).Message);
                break;
            case "data asset":
                Assert.Throws<ContentException>(() => DataAssetReader.Read(text, "Data/lamp.asset"));
                break;
            case "animator graph":
                Assert.Null(AnimatorGraph.FromJson(text, "door"));
                Assert.StartsWith("animator graph door cannot be read", Assert.Single(TestWorld.Errors));
                break;
            default:
                // These bytes are valid UTF-8, as the text is ASCII, so only decoding the escape
                // can fail.
                FileIsMovedAside(loader, Encoding.UTF8.GetBytes(text));
                break;
        }
    }

    [Theory]
    [InlineData("save.json")]
    [InlineData("save_2.json")]
    [InlineData("SystemSave.json")]
    [InlineData("StageSave.json")]
    [InlineData("prefs")]
    public void A_file_that_is_not_utf8_is_moved_aside_and_never_rewritten_with_replacement_characters(string loader)
    {
        FileIsMovedAside(loader, NotUtf8());
    }

    private void FileIsMovedAside(string loader, byte[] bytes)
    {
        var path = loader == "prefs" ? Path.Combine(world.Folder, Prefs.FileName) : Path.Combine(TestWorld.SaveFolder, loader);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);

        if (loader == "prefs")
        {
            Assert.Equal("none", Prefs.GetString("Name", "none"));
            Assert.StartsWith("preferences unreadable, moved aside to ", Assert.Single(TestWorld.Errors));
            // Saving puts a new file at the old path; without it the last read below would find
            // none.
            Prefs.SetString("Name", "new");
            Prefs.Save();
        }
        else
        {
            Assert.Empty(SaveLoadManager.LoadPlayerData(loader).stringDataList);
            Assert.StartsWith("save file unreadable", Assert.Single(TestWorld.Errors));
            Assert.True(SaveLoadManager.SavePlayerData(new PlayerData(), loader));
        }

        // The name set aside is the file's own name, the infix and any ending. Single also fails
        // if the later save moved a second copy aside.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + AtomicFile.CorruptInfix + "*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // U+FFFD is what a UTF-8 decoder puts in place of bytes it cannot read, so finding it
        // would show that damaged text had been loaded and written back.
        Assert.DoesNotContain("\uFFFD", File.ReadAllText(path));
    }
}
