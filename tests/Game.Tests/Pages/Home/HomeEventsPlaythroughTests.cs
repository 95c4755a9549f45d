using Loom;
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Figures;
using Xunit;

namespace MistyHarbour.Tests.Pages.Home;

/// <summary>
/// The harbour days' events on the way home after the first evening's talk, played in the shipped game: Mo takes
/// out his phone and turns to look at it, a moment passes, the shop's auntie is announced as a new contact, and he turns
/// back and puts the phone away, before the home page's buttons answer.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HomeEventsPlaythroughTests : IDisposable
{
    private readonly List<string> lines = new();

    public void Dispose() => Log.Written -= Collect;

    private void Collect(LogEntry entry) => lines.Add(entry.Message);

    /// <summary>The harbour days' enter-home events that follow its evening story, as the stage lists them.</summary>
    private static List<string> EventsAfterTheEvening(DataDefine content)
    {
        var days = (FreeStage)content.stageList.Single(s => s!.Name == "F1_HarbourDays")!;
        return days.initDataList.Where(a => a.type == ActionType.AddEnterHomeEvent && !a.stringValue.StartsWith("Avg_", StringComparison.Ordinal))
            .Select(a => a.stringValue).ToList();
    }

    [Fact]
    public void The_phone_animations_the_wait_and_the_new_contact_play_in_order_before_the_buttons_answer()
    {
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        var events = EventsAfterTheEvening(content);
        Assert.Contains("PlayAddContactNotice_chat_name_aunt", events);
        using var game = new ShippedGame("home-events", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "F1_HarbourDays");
            store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 1f);
            store.SetString(FlowKeys.PlayerPosition, "PlayerPosition_HomeScene");
            foreach (var element in events)
                store.AppendString(FlowKeys.EnterHomeEventList, element);
        }, beforeBoot: () => Log.Written += Collect, language: "en-GB");
        var (host, driver) = (game.Host, game.Driver);
        game.ClickTitle(title => title.continueGameBtn);
        host.StepUntil(() => PageViewData.HomeScene.pageView is HomeScene { player: not null } home && home.IsActiveAndEnabled, "the home page", 60 * 60);
        var home = (HomeScene)PageViewData.HomeScene.pageView!;
        var figure = (Player)home.player!;

        // While Mo looks at his phone the new contact is announced.
        host.StepUntil(() => driver.VisibleTexts().Contains("New contact: Auntie at the shop"), "the new contact's notice", 60 * 30);
        Assert.Equal(-1, figure.Animator!.GetInteger("Face"));
        Assert.True(figure.Animator.GetBool("IsWatching"));
        Assert.False(home.IsSavable);

        host.StepUntil(() => home.IsSavable, "the events to end", 60 * 30);
        Assert.Equal(1, figure.Animator.GetInteger("Face"));
        Assert.False(figure.Animator.GetBool("IsWatching"));
        var handled = lines.Where(l => l.StartsWith("Handle enterHomeEvent:", StringComparison.Ordinal)).Select(l => l["Handle enterHomeEvent:".Length..]).ToList();
        Assert.Equal(events, handled);
        Assert.DoesNotContain(lines, l => l.StartsWith("Unhandled EnterHomeEvent", StringComparison.Ordinal));
    }
}
