using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// Chun's ledger on the pier, read by clicks: the answers that show Mo the ledger file it in the notebook as a
/// clue, the one that turns her away files nothing, and only the read ledger is offered to the keeper later.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PierLedgerTests : ShippedGameTests
{
    [Theory]
    [InlineData("把账本借我看看", false, true)]
    [InlineData("灯塔库里确实只剩三桶", true, true)]
    [InlineData("这种事别再管了", false, false)]
    public void Only_an_answer_that_shows_mo_the_ledger_files_it_in_the_notebook(string answer, bool sawTheStore, bool filed)
    {
        Game = new ShippedGame("pier-ledger", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C1_FogArrives");
            store.SetString(FlowKeys.CurrentStageSceneName, "C1_S4_PierNight");
            store.SetFloat("SawOilStore", sawTheStore ? 1f : 0f);
        });
        Game.ClickTitle(p => p.continueGameBtn);
        Game.Choose(answer);
        Game.ReadStory("the pier after the answer");

        Assert.Equal(filed ? 1f : 0f, ShippedGame.Store.GetFloat("NoteClueNum#chun_ledger"));
        Assert.Equal(filed ? 1f : 0f, ShippedGame.Store.GetFloat("KnowsLedger"));
    }
}
