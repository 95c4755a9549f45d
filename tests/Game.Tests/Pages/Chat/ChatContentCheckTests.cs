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
        content.Write("Language/ja.json", """{ "G": "g", "who": "w" }""");
        content.Write("Chat/Chats.asset", """
            { "$type": "PlayerChatData", "yueRoleRenderDataList": [ { "group": "G", "contentList": [
              { "id": 1, "name": "who", "desc": "hi", "unlockFlag": "a" },
              { "id": 2, "name": "who", "desc": "hi", "unlockFlag": " " } ] } ] }
            """);

        var faults = new ChatContentCheck().Check(content.Path);

        Assert.Equal(3, faults.Count);
        Assert.Contains("Chat/Chats.asset: the message 2 of \"G\" has no unlock flag, so it never shows", faults);
        Assert.Equal(2, faults.Count(f => f.EndsWith("the text \"hi\" is missing from the language tables ja", StringComparison.Ordinal)));
    }
}
