/*
 * Plays a lock puzzle in which several sprung pins must be down together while a shared cooldown
 * limits how often the player can kick. The start routine resets the play time, the pins and the
 * button listeners, then runs one loop that counts the cooldown down, advances each pin and tests
 * whether the lock opens. Button clicks reach the pins between passes of that loop and set the
 * cooldown it counts down. Once the pins in play are set together, the loop ends and the unlocking
 * sequence runs before the finish callback is invoked.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.PinLock;

/// <summary>
/// A pin-tumbler lock picked by kicking its pins up, one button per pin, with a cooldown between kicks; it opens
/// when every pin is set at once. After half a minute the role finds the knack and the cooldown drops.
/// </summary>
public sealed class LockGame : GameContent
{
    private const float KnackTime = 30f;
    private const float KnackCoolDown = 0.1f;

    public string Lang_LockGameDifficulty = "";
    public List<LockSlot> slotList = new();
    /// <summary>
    /// Paired with the pins by index; a larger value makes that pin's spring grow back more slowly,
    /// leaving more time to kick the others.
    /// </summary>
    public List<float> releaseTimeList = new();
    public List<Button> kickBtnList = new();
    public RectTransform? picker;
    public float pickerBackPosY = -154f;
    public AudioClip? kickSound;
    public RectTransform? gear1;
    public RectTransform? gear2;
    public AudioClip? gearSound;
    public RectTransform? lockPart;
    public float lockPartEndPos = 93f;
    public AudioClip? unlockSound;
    public float kickStayTime = 0.2f;
    public float kickCoolDown = 0.5f;

    /// <summary>The line the role says on finding the knack (a text key).</summary>
    [TextKey]
    public string langKnack = "";

    private float playTime;
    private float coolDown;
    private Routine? play;
    private Routine? testCor;

    public override string GameName => GameNames.LockGame;

    /// <summary>A kick now would move its pin.</summary>
    public bool CanKick => coolDown <= 0f;

    /// <summary>Seconds played in the current start.</summary>
    public float PlayTime => playTime;

    /// <summary>The pins, buttons and release times that belong together: the shortest of the three lists.</summary>
    public int PinCount => Math.Min(slotList.Count, Math.Min(kickBtnList.Count, releaseTimeList.Count));

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        // An earlier run must stop first, or two loops would count down the same cooldown and
        // advance the same pins twice a frame.
        StopRoutine(play);
        play = StartRoutine(CorStartGame());
    }

    /// <summary>Development: plays without a start.</summary>
    public void Init()
    {
        StopRoutine(testCor);
        testCor = StartRoutine(CorStartGame());
    }

    /// <summary>Development: deals the release times out anew.</summary>
    public void Random() => Shuffler.DoShuffle(releaseTimeList);

    private IEnumerator CorStartGame()
    {
        playTime = 0f;
        picker?.SceneObject.SetActive(false);
        if (lockPart != null)
            lockPart.AnchoredPosition = Vector2.Zero;
        // Lists of unequal length are cut to the shortest: 4 pins, 4 buttons and 3 release times
        // give 3 playable pins, so no index below runs past a list.
        var pins = PinCount;
        if (pins != slotList.Count || pins != kickBtnList.Count || pins != releaseTimeList.Count)
            MGLogger.LogError(string.Format(CultureInfo.InvariantCulture,
                "LockGame {0}: {1} pins, {2} buttons and {3} release times; only the first {4} are played",
                SceneObject.Name, slotList.Count, kickBtnList.Count, releaseTimeList.Count, pins));
        // Logs a time for each place in the list: 0 for the first, then the stay plus one cooldown
        // per place. With 0.2 and 0.5 that reads 0, 0.7, 1.2, 1.7.
        Log.Info("最短下落时间：" + string.Join(",", Enumerable.Range(0, releaseTimeList.Count)
            .Select(i => (i == 0 ? 0f : kickStayTime + kickCoolDown * i).ToString(CultureInfo.InvariantCulture))));
        for (var i = 0; i < pins; i++)
            slotList[i].Init(kickStayTime, releaseTimeList[i]);
        coolDown = 0f;
        // Clears the buttons beyond the playable pins too, and keeps a restart from adding a
        // second kick to the same click.
        foreach (var button in kickBtnList)
            button.OnClick.RemoveAllListeners();
        for (var i = 0; i < pins; i++)
        {
            // Each listener keeps its own index; capturing the loop variable would give them all
            // its final value.
            var pin = i;
            kickBtnList[i].OnClick.AddListener(() => Kick(pin));
        }
        // All is true for an empty sequence, so without this flag a lock with no pins would open
        // on the first pass.
        var open = pins > 0;
        while (true)
        {
            coolDown -= Time.DeltaTime * Time.TimeScale;
            for (var i = 0; i < pins; i++)
                slotList[i].UpdateLogic();
            // Tested after the pins have moved, so a spring that grew past its unlock height in
            // this frame no longer counts as set.
            if (open && Enumerable.Range(0, pins).All(i => slotList[i].IsUnlock))
                break;
            yield return null;
            yield return CorCheckDifficulty();
        }
        yield return CorUnlock();
    }

    private void Kick(int pin)
    {
        // The cooldown is shared by all pins, so a click that comes too early is dropped whichever
        // button it was.
        if (coolDown > 0f)
            return;
        slotList[pin].Kick();
        coolDown = kickCoolDown;
        SoundPlayer.instance?.PlaySound(kickSound);
        if (picker == null)
            return;
        var at = slotList[pin].rectTransform?.AnchoredPosition.X ?? 0f;
        // Ends the picker's previous move before placing it under the new pin, since that tween
        // would go on pulling it from the old kick.
        picker.KillTweens();
        picker.AnchoredPosition = new Vector2(at, 0f);
        picker.SceneObject.SetActive(true);
        picker.MoveAnchoredY(pickerBackPosY, kickStayTime).WithEase(Ease.InQuad);
    }

    private IEnumerator CorCheckDifficulty()
    {
        var before = playTime;
        playTime += Time.DeltaTime * Time.TimeScale;
        // Passes only in the frame that crosses the limit, such as from 29.99 to 30.01 seconds, so
        // the knack comes once per run.
        if (before >= KnackTime || playTime < KnackTime)
            yield break;
        AchievementService.Instance?.TryUnlockAchievement(Achievement.ACH_11);
        yield return GameStory.CorPlayLine(langKnack);
        // Set after the line's routine has ended, and used from the next kick on; a cooldown
        // already running keeps its length.
        kickCoolDown = KnackCoolDown;
    }

    private IEnumerator CorUnlock()
    {
        Log.Info("Unlock finish");
        var host = parent;
        // The flag stays up during the unlocking show, and the finally block lowers it before the
        // finish callback runs, even if a step throws.
        if (host != null)
            host.IsPlayFinish = true;
        try
        {
            // The kicks are unhooked first, so clicks during the show can't move the pins or the
            // picker.
            foreach (var button in kickBtnList)
                button.OnClick.RemoveAllListeners();
            // The gears turn two full rounds each, in opposite directions and one after the other,
            // as each wait matches the turn's one second.
            gear1?.RotateLocalZ(gear1.LocalRotationZ - 720f, 1f);
            SoundPlayer.instance?.PlaySound(gearSound);
            yield return TimedWaits.WaitForSeconds(1f);
            gear2?.RotateLocalZ(gear2.LocalRotationZ + 720f, 1f);
            SoundPlayer.instance?.PlaySound(gearSound);
            yield return TimedWaits.WaitForSeconds(1f);
            lockPart?.MoveAnchoredX(lockPartEndPos, 0.3f).WithEase(Ease.InQuad);
            ShowSolved(unlockSound);
            yield return TimedWaits.WaitForSeconds(0.3f);
        }
        finally
        {
            if (host != null)
                host.IsPlayFinish = false;
        }
        _onFinish?.Invoke(null);
    }
}
