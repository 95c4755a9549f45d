using System.Collections;
using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.MiniGames.Locks;

/// <summary>
/// A radio of dials, each stepping one digit 0 to 9; tuning a station whose condition holds queues that station's
/// map events. Static plays while the radio is open and untuned. It never finishes by itself: the player closes
/// its window. By keys, the first dial has the focus when the radio opens; Tab or the arrows choose another, Enter
/// or Space turn it.
/// </summary>
public sealed class RadioGame : GameContent
{
    /// <summary>One station: the digits it is found at, the condition under which it counts, the map events it queues.</summary>
    public sealed class CorrectPwdData
    {
        public string condition = "";
        public int[] password = [];
        public string targetRoomId = "";
    }

    public IGameRoom? walkMap;
    public Label? passwordText;
    public CorrectPwdData?[] correctPassword = [];

    /// <summary>While this holds (a station already heard), every opening of the radio says <see cref="heardEvents"/> again.</summary>
    public string heardCondition = "";

    /// <summary>The map events an opening queues while <see cref="heardCondition"/> holds: the broadcast once more.</summary>
    public string heardEvents = "";
    public int[] playerInputs = [];
    public int maxPasswordLength = 8;
    public List<Button?> numberBtnList = new();
    public float duration = 0.5f;
    public Vector3 roateAngle;
    public AudioClip? noiseClip;

    /// <summary>Played as a station comes in, while the mask says it is tuned.</summary>
    public AudioClip? finishClip;
    public SceneObject? mask;
    public int result = -1;
    public CorrectPwdData? targetCorrectPwdData;
    public bool isInited;
    public SoundData? noiseSoundData;

    public override string GameName => GameNames.RadioGame;

    /// <summary>The digits as the radio shows them.</summary>
    public string Digits => string.Concat(playerInputs.Select(d => d.ToString(CultureInfo.InvariantCulture)));

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        mask?.SetActive(false);
        if (!isInited)
        {
            isInited = true;
            CheckStations();
            UpdatePassword();
            // A dial without a digit of its own has nothing to step.
            for (var i = 0; i < numberBtnList.Count && i < playerInputs.Length; i++)
            {
                var index = i;
                if (numberBtnList[i] is not { } dial)
                    continue;
                dial.OnClick.AddListener(() => StartRoutine(OnClickKey(index)));
                // The dials are the board's pieces: the first is focused as the radio opens, so Enter turns it at once.
                dial.KeyboardFocusable = false;
                KeyCursor.Add(dial.SceneObject, () => dial.Press());
            }
        }
        SayHeardAgain();
        if (noiseClip != null && !IsNoisePlaying)
            noiseSoundData = SoundPlayer.instance?.PlayTraceableSound(noiseClip, true);
    }

    // A broadcast closed before it was read is not lost: the radio keeps saying it while the room remembers it.
    private void SayHeardAgain()
    {
        if (heardEvents.Length == 0 || heardCondition.Length == 0 || _playerData == null)
            return;
        if (_playerData.TryEval(heardCondition, out var heard) && heard)
            walkMap?.AddMapEvent(heardEvents);
    }

    private bool IsNoisePlaying => noiseSoundData != null && !noiseSoundData.audioSource.IsDestroyed;

    private IEnumerator OnClickKey(int index)
    {
        playerInputs[index] = (playerInputs[index] + 1) % 10;
        UpdatePassword();
        if (numberBtnList[index] is { } dial)
            dial.Transform.RotateLocal(roateAngle * playerInputs[index], duration);
        result = Check();
        if (result != 0)
            yield break;
        mask?.SetActive(true);
        StopNoise();
        ShowSolved(finishClip);
        yield return CorHoldClose(1f);
        walkMap?.AddMapEvent(targetCorrectPwdData!.targetRoomId);
        mask?.SetActive(false);
    }

    /// <summary>The first station, in order, whose condition holds and whose digits lead the dials: 0, else −1.</summary>
    private int Check()
    {
        foreach (var station in correctPassword)
        {
            if (station == null || station.password.Length > playerInputs.Length)
                continue;
            if (_playerData == null || !_playerData.TryEval(station.condition, out var holds) || !holds)
                continue;
            if (station.password.SequenceEqual(playerInputs.Take(station.password.Length)))
            {
                targetCorrectPwdData = station;
                return 0;
            }
        }
        return -1;
    }

    private void UpdatePassword()
    {
        if (passwordText != null)
            passwordText.Text = Digits;
    }

    private void StopNoise()
    {
        if (noiseSoundData != null)
            SoundPlayer.instance?.StopTraceableSound(noiseSoundData);
        noiseSoundData = null;
    }

    private void CheckStations()
    {
        foreach (var station in correctPassword)
        {
            if (station != null && station.password.Length > playerInputs.Length)
                MGLogger.LogError(string.Format(CultureInfo.InvariantCulture,
                    "RadioGame {0}: 频道 {1} 的密码有{2}位，收音机只有{3}位，永远调不到", Name, station.targetRoomId, station.password.Length, playerInputs.Length));
        }
        if (numberBtnList.Count > playerInputs.Length)
            MGLogger.LogError(string.Format(CultureInfo.InvariantCulture,
                "RadioGame {0}: 旋钮有{1}个，数字只有{2}位，多出的旋钮不起作用", Name, numberBtnList.Count, playerInputs.Length));
    }

    // The static belongs to the open radio: it stops when the window closes or the room goes.
    protected override void OnDisable() => StopNoise();

    protected override void OnDestroy() => StopNoise();
}
