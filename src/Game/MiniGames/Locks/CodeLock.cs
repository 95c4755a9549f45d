using System.Collections;
using Loom;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Locks;

/// <summary>
/// A combination lock of wheels: it opens when every wheel shows its target, after an optional story intro
/// played once per run. An opened lock stays open for the component's life and never reports again. By keys,
/// the left and right arrows or Tab choose a wheel; Enter, Space or the up arrow turn it on, the down arrow back.
/// </summary>
public sealed class CodeLock : GameContent
{
    public string storyNodeId = "";
    public string storyNodeIdKey = "";
    public int maxCode = 9;
    public int[] initCodeArr = [];
    public int[] correctCodeArr = [];
    public CodeItemBase?[] codeItemArr = [];
    public AudioClip? audioClip;
    public float finishDelay = 1f;

    private Routine? cor;
    private bool isAllCorrect;
    private bool isSuccess;

    public override string GameName => GameNames.CodeLock;

    /// <summary>Every wheel shows its target.</summary>
    public bool IsAllCorrect => isAllCorrect;

    /// <summary>The lock has opened.</summary>
    public bool IsSuccess => isSuccess;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        if (isSuccess)
            return;
        isAllCorrect = false;
        StopRoutine(cor);
        cor = StartRoutine(CorPlay());
    }

    private IEnumerator CorPlay()
    {
        if (!string.IsNullOrWhiteSpace(storyNodeId) && _playerData != null && !_playerData.GetBool(storyNodeIdKey))
        {
            yield return GameStory.CorPlaySegment(_flowCtrl, storyNodeId);
            _playerData.SetBool(storyNodeIdKey, true);
        }
        CheckArrays();
        for (var i = 0; i < codeItemArr.Length; i++)
        {
            var wheel = codeItemArr[i];
            if (wheel == null)
                continue;
            wheel.Init(i < initCodeArr.Length ? initCodeArr[i] : 0, maxCode, OnItemDataChanged);
            wheel.ToggleEnable(true);
            var turned = wheel;
            KeyCursor.Add(wheel.SceneObject, () => turned.TurnByKey(1), direction => direction switch
            {
                FocusDirection.Up => Turned(turned, 1),
                FocusDirection.Down => Turned(turned, -1),
                _ => false,
            });
        }
        KeyCursor.Offer();
        while (!isAllCorrect)
            yield return null;
        foreach (var wheel in codeItemArr)
            wheel?.ToggleEnable(false);
        KeyCursor.Withdraw();
        ShowSolved(audioClip);
        Log.Info("游戏完成");
        isSuccess = true;
        var host = parent;
        if (host != null)
            host.IsPlayFinish = true;
        try
        {
            yield return TimedWaits.WaitForSeconds(finishDelay);
        }
        finally
        {
            if (host != null)
                host.IsPlayFinish = false;
        }
        _onFinish?.Invoke(null);
    }

    private static bool Turned(CodeItemBase wheel, int way)
    {
        wheel.TurnByKey(way);
        return true;
    }

    /// <summary>After every wheel press: whether each wheel shows its target (a wheel without a target never does).</summary>
    private void OnItemDataChanged()
    {
        isAllCorrect = true;
        for (var i = 0; i < codeItemArr.Length; i++)
        {
            if (codeItemArr[i] is not { } wheel || i >= correctCodeArr.Length || wheel.Code != correctCodeArr[i])
            {
                isAllCorrect = false;
                return;
            }
        }
    }

    private void CheckArrays()
    {
        if (initCodeArr.Length < codeItemArr.Length || correctCodeArr.Length < codeItemArr.Length)
            MGLogger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "CodeLock {0}: 转轮{1}个，初始值{2}个，答案{3}个；缺少的初始值为0，缺少答案的转轮永远不对",
                Name, codeItemArr.Length, initCodeArr.Length, correctCodeArr.Length));
        if (codeItemArr.Any(w => w == null))
            MGLogger.LogError("CodeLock " + Name + ": 转轮列表里有空项，这把锁打不开");
    }
}
