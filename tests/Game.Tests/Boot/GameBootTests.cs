using Game.Boot;
using Loom;
using Loom.Headless;
using Loom.UI;
using Xunit;

namespace Game.Tests.Boot;

[Collection(WorldCollection.Name)]
public sealed class GameBootTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void StartScreenShowsItsTitlesInEveryScriptAndFadesIn()
    {
        host.Boot(() => GameBoot.Start(ContentLocator.Resolver()));
        var driver = new TestDriver(host);
        Assert.Equal(GameBoot.StartScene, World.ActiveSceneName);
        Assert.NotNull(World.Find("Game/Canvas/BottomLayer"));

        var label = World.FindFirst<Label>()!;
        Assert.Equal(0f, label.Alpha);
        host.StepSeconds(GameBoot.StartFadeSeconds + 0.1);
        Assert.Equal(1f, label.Alpha, 3);
        var texts = string.Join("\n", driver.VisibleTexts());
        Assert.Contains("雾港灯影", texts);
        Assert.Contains("霧の港", texts);
        Assert.Contains("Misty Harbour", texts);
    }
}
