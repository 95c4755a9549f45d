using MistyHarbour.MiniGames;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>A game that finishes when the test says so, or through the common finish routine.</summary>
internal sealed class ScriptedGame : GameContent
{
    public int Starts { get; private set; }

    public override string GameName => "测试游戏";

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        Starts++;
    }

    public void FinishWith(string? result) => _onFinish?.Invoke(result);

    public void MarkFinished() => _isGameFinish = true;

    public Loom.Routine FinishAfter(Loom.Audio.AudioClip? clip, float overrideWaitTime) => StartRoutine(CorFinish(clip, overrideWaitTime));
}

/// <summary>A window stand-in that records its finish pause.</summary>
internal sealed class RecordingHost : IGameContentHost
{
    public bool IsPlayFinish { get; set; }

    public int Hidden { get; private set; }

    public void HideSelf() => Hidden++;
}
