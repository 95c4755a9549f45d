/*
 * Carries what one dialogue node shows and plays, together with its results, and moves it to and
 * from JSON. WriteJson and ReadJson go through the same member names and hand each portrait,
 * background and result to its own type, so a new stored member has to be added to both. CopyData
 * takes over part of another line's look by filling the nested objects this line already has.
 */
using System.Text.Json;

/// <summary>One dialogue line with its look, sounds and results.</summary>
public sealed class DialogueData
{
    /// <summary>The owning node's list position; not stored.</summary>
    public int index;

    public string? text;
    public string? role;

    /// <summary>Name plate place: 0 left, 1 right, anything else centre.</summary>
    public int rolePos;

    public string? color;
    public DialogueTextDisplayType textDisplayType;
    public PortraitData leftPortraitData = new();
    public PortraitData rightPortraitData = new();
    public PortraitData centerPortraitData = new();
    public BackgroundData backgroundData = new();
    public BackgroundData foregroundData = new();
    public string? bgm;
    public string? enterSound;
    public bool stopBgmWhenNotSet;
    public ResultData resultData = new();

    /// <summary>
    /// Copies the look of another line: speaker, background, foreground, music, the portraits' paths and mirroring,
    /// and the text display type. Text, results and the rest stay.
    /// </summary>
    public void CopyData(DialogueData other)
    {
        // Of the speaker only role is taken; rolePos and color keep this line's own values.
        role = other.role;
        // Copies into the existing object instead of assigning the reference, so a later edit of
        // one line's background does not change the other's.
        backgroundData.CopyLookFrom(other.backgroundData);
        foregroundData.CopyLookFrom(other.foregroundData);
        bgm = other.bgm;
        leftPortraitData.CopyLookFrom(other.leftPortraitData);
        rightPortraitData.CopyLookFrom(other.rightPortraitData);
        centerPortraitData.CopyLookFrom(other.centerPortraitData);
        textDisplayType = other.textDisplayType;
    }

    /// <summary>
    /// StoryNodeData.GetMD5 hashes text that includes this output, so renaming, reordering or
    /// adding a member changes the fingerprints that saves keep.
    /// </summary>
    internal void WriteJson(CompactJsonWriter writer)
    {
        writer.BeginObject()
            .Member("text", text)
            .Member("role", role)
            .Member("rolePos", rolePos)
            .Member("color", color)
            .Member("textDisplayType", (int)textDisplayType);
        // Name puts down the member name and passes the writer on, so the nested WriteJson has to
        // follow at once to supply the value.
        leftPortraitData.WriteJson(writer.Name("leftPortraitData"));
        rightPortraitData.WriteJson(writer.Name("rightPortraitData"));
        centerPortraitData.WriteJson(writer.Name("centerPortraitData"));
        backgroundData.WriteJson(writer.Name("backgroundData"));
        foregroundData.WriteJson(writer.Name("foregroundData"));
        writer.Member("bgm", bgm)
            .Member("enterSound", enterSound)
            .Member("stopBgmWhenNotSet", stopBgmWhenNotSet);
        resultData.WriteJson(writer.Name("resultData"));
        writer.EndObject();
    }

    internal static DialogueData ReadJson(JsonElement? element)
    {
        // The new object's field values serve as the fallbacks below, and a null element returns
        // them untouched, so callers get a usable line rather than null.
        var data = new DialogueData();
        if (element is not { } e)
            return data;
        data.text = JsonRead.String(e, "text", data.text);
        data.role = JsonRead.String(e, "role", data.role);
        data.rolePos = JsonRead.Int(e, "rolePos", data.rolePos);
        data.color = JsonRead.String(e, "color", data.color);
        // The cast accepts any integer, so a number without a named enum value is kept and written
        // back unchanged.
        data.textDisplayType = (DialogueTextDisplayType)JsonRead.Int(e, "textDisplayType", (int)data.textDisplayType);
        data.leftPortraitData = PortraitData.ReadJson(JsonRead.Child(e, "leftPortraitData"));
        data.rightPortraitData = PortraitData.ReadJson(JsonRead.Child(e, "rightPortraitData"));
        data.centerPortraitData = PortraitData.ReadJson(JsonRead.Child(e, "centerPortraitData"));
        data.backgroundData = BackgroundData.ReadJson(JsonRead.Child(e, "backgroundData"));
        data.foregroundData = BackgroundData.ReadJson(JsonRead.Child(e, "foregroundData"));
        data.bgm = JsonRead.String(e, "bgm", data.bgm);
        data.enterSound = JsonRead.String(e, "enterSound", data.enterSound);
        data.stopBgmWhenNotSet = JsonRead.Bool(e, "stopBgmWhenNotSet", data.stopBgmWhenNotSet);
        data.resultData = ResultData.ReadJson(JsonRead.Child(e, "resultData"));
        return data;
    }
}
