using System.Collections;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>
/// The scene in which the monster comes home: knocks at the door, the player turns and wonders aloud, the room
/// darkens in heavy knocks, the monster is in the room, and the player decides to hide. The sequence belongs to
/// the window and ends with it.
/// </summary>
public class MonsterComeWindow : WalkGameWindow
{
    [TextKey]
    public const string dialogue1 = "怎么回事？有人回来了？是谁？";
    [TextKey]
    public const string dialogue2 = "还是赶快找个地方躲起来吧，别被那家伙发现了";
    public const string MonsterCameKey = "WMC2S2MonsterCame";
    public const string MonsterPath = "Walker/Monster_hyz.prefab";

    public AudioClip? bgm;
    public AudioClip? knockSound;
    public AudioClip? heavyKnockSound;
    public AudioClip? monsterComeSound;

    /// <summary>A dark picture over the whole window.</summary>
    public Graphic? darkImage;

    public MonsterComeWindow() => hideInteractiveBtn = true;

    public override void Show(Action? onClose, FlowCtrl? flowCtrl, Action<string>? applyContentCallback)
    {
        base.Show(onClose, flowCtrl, applyContentCallback);
        StartRoutine(CorArrival());
    }

    protected override void OnDisable()
    {
        if (darkImage != null)
            Tweens.Kill(darkImage);
    }

    private IEnumerator CorArrival()
    {
        var sound = SoundPlayer.instance;
        if (sound != null && bgm != null && sound.GetBgm() != bgm)
        {
            sound.PlayBgm(bgm);
            sound.FadeInBgm(1f, 0f);
        }
        sound?.PlaySound(knockSound);
        yield return TimedWaits.WaitForSeconds(0.8f);

        var player = walkMap?.GetPlayer();
        if (player != null)
        {
            player.WalkTowards(false);
            player.Stand();
        }
        yield return TimedWaits.WaitForSeconds(0.5f);

        yield return Speak(dialogue1);

        SetDarkness(0f);
        sound?.PlaySound(heavyKnockSound);
        FlickerDarkness();
        yield return TimedWaits.WaitForSeconds(2f);
        FlickerDarkness();
        yield return TimedWaits.WaitForSeconds(1f);

        SetDarkness(0.9f);
        yield return TimedWaits.WaitForSeconds(2f);

        walkMap?.AddMonster(MonsterPath, null);
        PlayerData?.SetBool(MonsterCameKey, true);
        yield return TimedWaits.WaitForSeconds(1f);

        var comeLength = monsterComeSound?.Length ?? 0f;
        sound?.PlaySound(monsterComeSound);
        if (darkImage != null)
            darkImage.FadeTo(0.7f, comeLength);
        yield return TimedWaits.WaitForSeconds(comeLength);

        yield return Speak(dialogue2);
        HideSelf();
    }

    private static IEnumerator Speak(string line)
    {
        if (GameManager.inst != null)
            yield return GameManager.inst.CorPlayCustomAvgDialogue(line, null, null);
    }

    private void SetDarkness(float alpha)
    {
        if (darkImage == null)
            return;
        Tweens.Kill(darkImage);
        darkImage.Color = darkImage.Color with { A = alpha };
    }

    /// <summary>The darkness rises to half in a fifth of a second, three times over from clear.</summary>
    private void FlickerDarkness()
    {
        if (darkImage == null)
            return;
        Tweens.Kill(darkImage);
        darkImage.FadeTo(0.5f, 0.2f).WithLoops(3, LoopMode.Restart);
    }
}
