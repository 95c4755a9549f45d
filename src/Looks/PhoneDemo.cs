using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Chat;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Pages.EndingCollection;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at the phone's pages (the desktop's "--phone-demo" option, never on the player's way): once
/// the title is up on the real page stack, the chat page replays every message of the hero's phone (or shows them
/// all read, nothing left to replay), the clue
/// board opens with both chapters offered, the ending collection shows its first chapter lit, or the phone's home
/// screen slides in over the title. Each runs on a
/// store of its own; nothing is saved for the player.
/// </summary>
public static class PhoneDemo
{
    public const string OptionName = "--phone-demo";
    public const string Chat = "chat";
    public const string ReadChat = "read";
    public const string Clue = "clue";
    public const string Ending = "ending";
    public const string Home = "home";

    /// <summary>The view named by the option's word; none for a word it does not know.</summary>
    public static string? ParseView(string? word) => word switch
    {
        null or Chat => Chat,
        ReadChat => ReadChat,
        Clue => Clue,
        Ending => Ending,
        Home => Home,
        _ => null,
    };

    public static void ShowWhenReady(string view) =>
        TitleDemo.RunWhenTitleShows("PhoneDemo", (pages, runner) => new Look(runner, view).Show(pages));

    /// <summary>The hero's conversations the chat looks unlock; the letter's is read already.</summary>
    private static readonly string[] ChatFlags = ["mo_keeper_letter", "mo_group_old", "mo_group_new"];

    /// <summary>One look, started by the title's waiter, whose routines it borrows.</summary>
    private sealed class Look(Component runner, string view)
    {
        public IEnumerator Show(UIManager pages)
        {
            var flow = new FlowCtrl { playerData = new PlayerData() };
            Log.Info("phone demo: " + view);
            switch (view)
            {
                case Clue:
                    flow.playerData.SetFloat(ClueCollectionView.LevelKey, 2f);
                    // A board part-way solved: the letter picked right, the rumour wrong, the letter's clues open.
                    flow.playerData.SetFloat("Clue_C0_Letter", (int)ClueNodeState.Correct);
                    flow.playerData.SetFloat("Clue_C0_Rumour", (int)ClueNodeState.Wrong);
                    flow.playerData.SetFloat("Clue_C0_Pier", (int)ClueNodeState.Unlocked);
                    flow.playerData.SetFloat("Clue_C0_Oil", (int)ClueNodeState.Unlocked);
                    yield return pages.CorChangePageViewAndShow(PageViewData.ClueCollectionView, flow);
                    break;
                case Home:
                    yield return pages.CorAppendPageView(PageViewData.PhoneView, flow, []);
                    break;
                case Ending:
                    runner.StartRoutine(LightFirstChapter());
                    yield return pages.CorChangePageViewAndShow(PageViewData.EndingCollectionView, flow);
                    break;
                default:
                    foreach (var flag in ChatFlags)
                        flow.playerData.SetBool(PlayerChatData.UnlockPrefix + flag, true);
                    foreach (var flag in view == ReadChat ? ChatFlags : ChatFlags.Take(1))
                        flow.playerData.SetBool(PlayerChatData.ReadPrefix + flag, true);
                    flow.PhoneOwner = "mo";
                    yield return pages.CorChangePageViewAndShow(PageViewData.ChatView, flow);
                    break;
            }
        }

        /// <summary>The record of reached scenes is the player's own; the look lights the first chapter's nodes instead.</summary>
        private static IEnumerator LightFirstChapter()
        {
            EndingCollectionView? page;
            while ((page = PageViewData.EndingCollectionView.pageView as EndingCollectionView) == null || page.StageNodeList.Count == 0)
                yield return null;
            foreach (var node in page.StageNodeList.Take(3))
                node.RefreshViewForTest();
        }
    }
}
