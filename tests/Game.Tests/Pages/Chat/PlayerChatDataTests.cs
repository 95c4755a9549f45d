/*
 * Checks how PlayerChatData turns a phone owner's conversations and the player's flags into what
 * the chat shows: a message appears once its flag is unlocked, and is unread while that flag is
 * not marked read. The tests build a small data set in memory, set flags in a PlayerData, pass in
 * empty lists and compare what the lookup fills in. An owner with no list defined shows up as an
 * entry in PageWorld.Errors.
 */
using MistyHarbour.Pages.Chat;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.Pages.Chat;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PlayerChatDataTests : IDisposable
{
    private readonly PageWorld world = new();

    public void Dispose() => world.Dispose();

    private static ChatContentRenderData Message(int id, string flag) => new() { id = id, name = "n" + id, desc = "d" + id, unlockFlag = flag };

    /// <summary>Two conversations: A holds a batch "a" of two messages, B one message of "a" and one of "b".</summary>
    private static PlayerChatData Data() => new()
    {
        moRoleRenderDataList =
        [
            new ChatRoleRenderData { type = 0, group = "A", contentList = [Message(1, "a"), Message(2, "a")] },
            new ChatRoleRenderData { type = 1, group = "B", contentList = [Message(3, "b"), Message(4, "a")] },
        ],
    };

    /// <summary>
    /// "|" parts the conversations, so an unread value of "|" alone means two are shown with
    /// nothing unread in either. In the second row only flag a is unlocked: B shows just message 4,
    /// and a is listed once though three messages carry it. In the last row both flags are read but
    /// locked, so nothing shows.
    /// </summary>
    [Theory]
    // unlocked a, read a, unlocked b, read b -> conversations (group: shown ids), unread ids, unread flags
    [InlineData(false, false, false, false, "", "", "")]
    [InlineData(true, false, false, false, "A:1,2|B:4", "1,2|4", "a")]
    [InlineData(true, true, false, false, "A:1,2|B:4", "|", "")]
    [InlineData(false, false, true, false, "B:3", "3", "b")]
    [InlineData(true, true, true, false, "A:1,2|B:3,4", "|3", "b")]
    [InlineData(true, false, true, true, "A:1,2|B:3,4", "1,2|4", "a")]
    [InlineData(true, false, true, false, "A:1,2|B:3,4", "1,2|3,4", "a,b")]
    [InlineData(false, true, false, true, "", "", "")]
    public void Visible_conversations_and_unread_batches_follow_the_flags(bool unlockA, bool readA, bool unlockB, bool readB,
        string shown, string unread, string flags)
    {
        var store = new PlayerData();
        // The keys are written out instead of built from the prefix constants, so a change in
        // their spelling fails here.
        store.SetBool("PhoneContentUnlock_a", unlockA);
        store.SetBool("ChatMsg_Readed_a", readA);
        store.SetBool("PhoneContentUnlock_b", unlockB);
        store.SetBool("ChatMsg_Readed_b", readB);
        var target = new List<ChatRoleRenderData>();
        var unreadFlags = new List<string>();

        Data().GetRoleRenderDataList("mo", store, target, unreadFlags);

        Assert.Equal(shown, string.Join("|", target.Select(r => r.group + ":" + string.Join(",", r.contentList.Select(c => c.id)))));
        Assert.Equal(unread, string.Join("|", target.Select(r => string.Join(",", r.unReadContentList.Select(c => c.id)))));
        Assert.Equal(flags, string.Join(",", unreadFlags));
        Assert.All(target, r => Assert.False(r.isSelect));
    }

    [Fact]
    public void A_copy_keeps_the_contact_and_none_of_its_messages()
    {
        // The source is selected and both its lists are filled, so a copy that carried any of this
        // over would be caught.
        var role = new ChatRoleRenderData { type = 1, group = "G", groupHead = "h", isSelect = true, contentList = [Message(1, "a")] };
        role.unReadContentList.Add(role.contentList[0]);

        var copy = role.CopyBaseData();

        Assert.Equal((1, "G", "h", false), (copy.type, copy.group, copy.groupHead, copy.isSelect));
        Assert.Empty(copy.contentList);
        Assert.Empty(copy.unReadContentList);
    }

    /// <summary>
    /// Data() fills only mo's list; yue and lzqs get an empty list and no error, unlike an owner
    /// that is not defined.
    /// </summary>
    [Theory]
    [InlineData("mo", 2)]
    [InlineData("yue", 0)]
    [InlineData("lzqs", 0)]
    public void Each_phone_owner_has_a_list(string owner, int count)
    {
        Assert.Equal(count, Data().GetRoleRendererDataListById(owner)!.Count);
        Assert.DoesNotContain(PageWorld.Errors, e => e.Contains("未定义角色id", StringComparison.Ordinal));
    }

    [Fact]
    public void A_role_without_a_phone_is_reported_and_shows_no_conversations()
    {
        var store = new PlayerData();
        // Flag a is unlocked so that the empty result comes from the owner and not from locked
        // messages.
        store.SetBool("PhoneContentUnlock_a", true);
        var target = new List<ChatRoleRenderData>();
        var flags = new List<string>();

        Data().GetRoleRenderDataList("bcmy", store, target, flags);

        Assert.Empty(target);
        Assert.Empty(flags);
        Assert.Contains(PageWorld.Errors, e => e.Contains("GetRoleRendererDataList Error 未定义角色id bcmy", StringComparison.Ordinal));
    }
}
