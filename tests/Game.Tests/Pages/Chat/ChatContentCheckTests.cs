/*
 * Runs the chat content check over the shipped content and over small content trees written to a
 * temporary folder, and compares the faults it returns. A test that expects faults writes four
 * language tables and one Chat/Chats.asset before it calls Check, so the faults it meets are the
 * planted ones. The exact count matters as much as the texts, since it shows that the sound
 * entries raise nothing.
 */
using MistyHarbour.Pages.Chat;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Chat;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ChatContentCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_chats_pass() => Assert.Empty(new ChatContentCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));

    [Fact]
    public void A_message_without_a_batch_or_with_a_text_missing_from_a_table_fails()
    {
        foreach (var code in new[] { "zh-hans", "zh-hant", "en" })
            content.Write("Language/" + code + ".json", """{ "G": "g", "who": "w", "hi": "h" }""");
        // The Japanese table alone lacks "hi", so the fault must name only ja; "who" and "G" stand
        // in all four tables.
        content.Write("Language/ja.json", """{ "G": "g", "who": "w" }""");
        content.Write("Chat/Chats.asset", """
            { "$type": "PlayerChatData", "yueRoleRenderDataList": [ { "group": "G", "contentList": [
              { "id": 1, "name": "who", "desc": "hi", "unlockFlag": "a" },
              { "id": 2, "name": "who", "desc": "hi", "unlockFlag": " " } ] } ] }
            """);

        var faults = new ChatContentCheck().Check(content.Path);

        // One blank flag (message 2, a lone space) plus the missing text, reported once for each
        // message that uses it: 1 + 2 = 3.
        Assert.Equal(3, faults.Count);
        Assert.Contains("Chat/Chats.asset: the message 2 of \"G\" has no unlock flag, so it never shows", faults);
        Assert.Equal(2, faults.Count(f => f.EndsWith("the text \"hi\" is missing from the language tables ja", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_contact_drawn_with_another_contacts_picture_or_with_two_pictures_fails()
    {
        foreach (var code in new[] { "zh-hans", "zh-hant", "en", "ja" })
            content.Write("Language/" + code + ".json", """{ "keeper": "k", "aunt": "a", "hi": "h" }""");
        Directory.CreateDirectory(content.File("HeadIcon"));
        // Both heads are copies of one image, yet the check must count them as two pictures, so
        // identical content does not make them the same.
        foreach (var head in new[] { "head_keeper.png", "head_aunt.png" })
            File.Copy(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "HeadIcon/head_mo.png"), content.File("HeadIcon/" + head));
        content.Write("Chat/Chats.asset", """
            { "$type": "PlayerChatData", "moRoleRenderDataList": [
              { "group": "keeper", "roleSprite": { "$asset": "HeadIcon/head_keeper.png" }, "contentList": [
                { "id": 1, "name": "keeper", "desc": "hi", "unlockFlag": "a", "roleSprite": { "$asset": "HeadIcon/head_keeper.png" } } ] },
              { "group": "aunt", "roleSprite": { "$asset": "HeadIcon/head_keeper.png" }, "contentList": [
                { "id": 2, "name": "aunt", "desc": "hi", "unlockFlag": "a", "roleSprite": { "$asset": "HeadIcon/head_aunt.png" } } ] } ] }
            """);

        var faults = new ChatContentCheck().Check(content.Path);

        // The aunt has head_keeper.png as a contact and head_aunt.png on her message, one fault;
        // head_keeper.png then serves two contacts, the other.
        Assert.Equal(2, faults.Count);
        Assert.Contains(faults, f => f.StartsWith("Chat/Chats.asset: the contact \"aunt\" is drawn with several pictures: ", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("Chat/Chats.asset: the picture ", StringComparison.Ordinal) && f.EndsWith(" is drawn for several contacts: aunt, keeper", StringComparison.Ordinal));
    }
}
