/*
 * Holds one dialogue line and turns it to and from a JSON object. ReadJson walks the members,
 * hands nested objects to the readers of PortraitData, BackgroundData and ResultData, then fills
 * the parts the file left out, so a returned line has no null part. WriteJson and CopyData use
 * those parts without a null check and rely on that. The member names are spelled out in both
 * WriteJson and ReadJson and have to match, or a saved value is skipped on the next load.
 */
using System.Text.Json;
using MistyHarbour.Story.Json;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Model;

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
    public PortraitData leftPortraitData;
    public PortraitData rightPortraitData;
    public PortraitData centerPortraitData;
    public BackgroundData backgroundData;
    public BackgroundData foregroundData;
    public string? bgm;
    public string? enterSound;
    public bool stopBgmWhenNotSet;
    public ResultData resultData;

    /// <summary>
    /// Creates all six parts, so a line built in code can be written or copied into at once.
    /// </summary>
    public DialogueData()
    {
        leftPortraitData = new();
        rightPortraitData = new();
        centerPortraitData = new();
        backgroundData = new();
        foregroundData = new();
        resultData = new();
    }

    /// <summary>A line whose parts the reader creates, each once: from the file, or new when the file has none.</summary>
    private DialogueData(bool partsFromReader)
    {
        // The argument only tells this constructor apart from the public one; its value has no
        // effect.
        _ = partsFromReader;
        // The parts really are null from here until the end of ReadJson, the one caller; null!
        // only quiets the compiler. Code that touches a part before then would fail.
        leftPortraitData = null!;
        rightPortraitData = null!;
        centerPortraitData = null!;
        backgroundData = null!;
        foregroundData = null!;
        resultData = null!;
    }

    /// <summary>
    /// Copies the look of another line: speaker, background, foreground, music, the portraits' paths and mirroring,
    /// and the text display type. Text, results and the rest stay.
    /// </summary>
    public void CopyData(DialogueData other)
    {
        role = other.role;
        // The values are copied into this line's own parts instead of sharing the other line's
        // objects, so a later edit of one line leaves the other alone. A portrait's isPlayer flag
        // is not copied and keeps its value here.
        backgroundData.CopyLookFrom(other.backgroundData);
        foregroundData.CopyLookFrom(other.foregroundData);
        bgm = other.bgm;
        leftPortraitData.CopyLookFrom(other.leftPortraitData);
        rightPortraitData.CopyLookFrom(other.rightPortraitData);
        centerPortraitData.CopyLookFrom(other.centerPortraitData);
        textDisplayType = other.textDisplayType;
    }

    internal void WriteJson(CompactJsonWriter writer)
    {
        // The enum is stored as its number, so renumbering DialogueTextDisplayType would change
        // the meaning of existing files.
        writer.BeginObject()
            .Member("text", text)
            .Member("role", role)
            .Member("rolePos", rolePos)
            .Member("color", color)
            .Member("textDisplayType", (int)textDisplayType);
        // The argument is evaluated first, so the member name is written before the part writes
        // its object.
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

    /// <summary>Reads a line; the reader stands on its opening brace and is left on its closing one.</summary>
    internal static DialogueData ReadJson(ref Utf8JsonReader reader, TextPool pool)
    {
        var data = new DialogueData(partsFromReader: true);
        while (JsonWalk.NextMember(ref reader))
        {
            // Members may come in any order, and a repeated one replaces the earlier value; a
            // repeated portrait replaces the whole slot. Unknown members are skipped and so are
            // lost when the line is written again.
            var name = JsonWalk.Name(ref reader);
            if (name.SequenceEqual("text"u8))
                data.text = JsonWalk.String(ref reader, "text");
            else if (name.SequenceEqual("role"u8))
                data.role = pool.String(ref reader, "role");
            else if (name.SequenceEqual("rolePos"u8))
                data.rolePos = JsonWalk.Int(ref reader, "rolePos", data.rolePos);
            else if (name.SequenceEqual("color"u8))
                data.color = pool.String(ref reader, "color");
            else if (name.SequenceEqual("textDisplayType"u8))
                data.textDisplayType = (DialogueTextDisplayType)JsonWalk.Int(ref reader, "textDisplayType", (int)data.textDisplayType);
            else if (name.SequenceEqual("leftPortraitData"u8))
                data.leftPortraitData = PortraitData.ReadMember(ref reader, pool, "leftPortraitData");
            else if (name.SequenceEqual("rightPortraitData"u8))
                data.rightPortraitData = PortraitData.ReadMember(ref reader, pool, "rightPortraitData");
            else if (name.SequenceEqual("centerPortraitData"u8))
                data.centerPortraitData = PortraitData.ReadMember(ref reader, pool, "centerPortraitData");
            else if (name.SequenceEqual("backgroundData"u8))
                data.backgroundData = BackgroundData.ReadMember(ref reader, pool, "backgroundData");
            else if (name.SequenceEqual("foregroundData"u8))
                data.foregroundData = BackgroundData.ReadMember(ref reader, pool, "foregroundData");
            else if (name.SequenceEqual("bgm"u8))
                data.bgm = pool.String(ref reader, "bgm");
            else if (name.SequenceEqual("enterSound"u8))
                data.enterSound = pool.String(ref reader, "enterSound");
            else if (name.SequenceEqual("stopBgmWhenNotSet"u8))
                data.stopBgmWhenNotSet = JsonWalk.Bool(ref reader, "stopBgmWhenNotSet", data.stopBgmWhenNotSet);
            else if (name.SequenceEqual("resultData"u8))
                data.resultData = ResultData.ReadMember(ref reader, pool, "resultData");
            else
                JsonWalk.SkipValue(ref reader);
        }
        // Defaults can only be filled in after the loop, because a part may be the last member.
        // For {"text":"Hi","rolePos":1} all six parts are still null here and each gets a new
        // object; the background then has a null path and FadeIn.
        data.leftPortraitData ??= new PortraitData();
        data.rightPortraitData ??= new PortraitData();
        data.centerPortraitData ??= new PortraitData();
        data.backgroundData ??= new BackgroundData();
        data.foregroundData ??= new BackgroundData();
        data.resultData ??= new ResultData();
        return data;
    }

    /// <summary>
    /// When BeginObject reports no object to read, the caller gets a default line with its parts in
    /// place, not null.
    /// </summary>
    internal static DialogueData ReadMember(ref Utf8JsonReader reader, TextPool pool, string name) =>
        JsonWalk.BeginObject(ref reader, name) ? ReadJson(ref reader, pool) : new DialogueData();
}
