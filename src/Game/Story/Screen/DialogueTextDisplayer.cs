/*
 * Shows one dialogue line at a time: places and names the speaker's plate, reveals the text in the
 * line's own style, then holds it until something lets the story go on. CorShowText drives this,
 * running CorReveal to its end first and only then starting its own wait, so each phase listens to
 * a separate click holder. Both reveal styles that run over time keep their tween in one shared
 * field, which ClearText uses to stop it. Player mode decides whether texts go through the
 * language table or stand as written.
 */
using System.Collections;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Roles;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.TweenOwnership;
using MV.Avg;

namespace MistyHarbour.Story.Screen;

/// <summary>The dialogue box: the line's text with its reveal, the speaker's name plate and the next-line button.</summary>
public sealed class DialogueTextDisplayer : Component
{
    public const float AutoAdvanceSeconds = 2.0f;
    public const float FadeInDuration = 0.5f;
    public const float FadeInCharacterTime = 0.5f;

    public SceneObject? dialoguePanel;
    public Label? proDialogueText;
    public Label? roleNameText;
    public RectTransform? roleNamePanel;
    public RectTransform? roleNamePanelPosLeft;
    public RectTransform? roleNamePanelPosRight;
    public RectTransform? roleNamePanelPosCenter;
    public Button? nextDialogueBtn;
    /// <summary>
    /// Seconds per UTF-16 unit, before the player's speed setting is applied.
    /// </summary>
    public float chineseTextSpeed = 0.05f;
    public float otherTextSpeed = 0.025f;
    /// <summary>
    /// The reveal now running, whether typewriter or fade; null once it has completed or been
    /// cleared.
    /// </summary>
    public Tween? protextColorTweener;

    public void ShowDialogueRoleName(DialogueData line)
    {
        if (roleNameText != null && AvgPlayer.IsPlayerMode)
            roleNameText.Localize(RoleManager.GetDisplayRoleName(line.role));
        ShowRoleNamePanel(line);
        // Outside the game (the editor's test play) names stand as written, like the lines; set once the panel
        // is shown, so that its text binding, refreshed as it is enabled, finds nothing left to write.
        if (roleNameText != null && !AvgPlayer.IsPlayerMode)
        {
            roleNameText.ClearLocalize();
            roleNameText.Text = RoleManager.GetDisplayRoleName(line.role) ?? "";
        }
    }

    private void ShowRoleNamePanel(DialogueData line)
    {
        if (roleNamePanel == null)
            return;
        // A line without a speaker hides the plate and leaves its place and alignment as they
        // were.
        if (string.IsNullOrEmpty(line.role))
        {
            roleNamePanel.SceneObject.SetActive(false);
            return;
        }
        roleNamePanel.SceneObject.SetActive(true);
        // Two choices, not one of pairs: a pair holding an alignment is code compiled in the first line's frame.
        var place = line.rolePos switch
        {
            0 => roleNamePanelPosLeft,
            1 => roleNamePanelPosRight,
            _ => roleNamePanelPosCenter,
        };
        if (roleNameText != null)
        {
            // Any position other than 0 or 1 is centred, so 2 and -1 give the same result,
            // matching the place chosen above.
            roleNameText.Alignment = line.rolePos switch
            {
                0 => TextAnchor.MiddleLeft,
                1 => TextAnchor.MiddleRight,
                _ => TextAnchor.MiddleCenter,
            };
        }
        // With no anchor assigned for this side, the plate stays where an earlier line put it.
        if (place != null)
            RendererLists.CopyTransform(roleNamePanel, place, true, true, true);
    }

    public void HideDialogueRoleName()
    {
        roleNameText?.ClearLocalize();
        roleNamePanel?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// CorShowText does not attach its flag to the button itself, and it removes the button's
    /// listeners after the reveal, so a holder attached here must be attached again for the next
    /// line.
    /// </summary>
    public void ListenNextDialogueBtn(DataHolder<bool> flag)
    {
        if (nextDialogueBtn != null)
            ClickWaits.ListenToBtnClick(nextDialogueBtn, flag, true);
    }

    public void ToggleDialoguePanelVisible(bool visible) => dialoguePanel?.SetActive(visible);

    public void ClearText()
    {
        protextColorTweener?.Kill(false);
        protextColorTweener = null;
        if (proDialogueText != null)
        {
            Localizer_Lum_Text_Extension.ClearLocalize(proDialogueText);
            // A typewriter reveal stopped midway leaves the limit low, which would cut whatever
            // the label shows next.
            proDialogueText.MaxVisibleCharacters = Label.AllCharacters;
        }
    }

    /// <summary>Reveals the line, then waits for a click, automatic advance or skip; a click during the reveal only completes it.</summary>
    public IEnumerator CorShowText(DialogueData line, DataHolder<bool> flag)
    {
        var label = proDialogueText;
        if (label != null)
        {
            if (AvgPlayer.IsPlayerMode && LocalizationMgr.curDefaultTMPFont != null)
                label.Font = LocalizationMgr.curDefaultTMPFont;
            var shown = AvgPlayer.IsPlayerMode ? LocalizationMgr.GetText(line.text) ?? line.text ?? "" : line.text ?? "";
            // An empty line still goes through the wait below; only the reveal is left out.
            if (string.IsNullOrEmpty(line.text))
            {
                Tweens.Kill(label);
                Localizer_Lum_Text_Extension.ClearLocalize(label);
            }
            else
            {
                yield return CorReveal(label, line, shown, flag);
            }
        }
        // A fresh holder, so the click that completed the reveal does not also dismiss the line.
        var clicked = new DataHolder<bool>();
        if (nextDialogueBtn != null)
        {
            // Drops the reveal's listener along with any other on the button; from here a click
            // sets only the new holder.
            nextDialogueBtn.OnClick.RemoveAllListeners();
            ClickWaits.ListenToBtnClick(nextDialogueBtn, clicked, true);
        }
        // Runs down only in frames where automatic play is on; switching it off pauses the count
        // without resetting it.
        var timeLeft = AutoAdvanceSeconds;
        // Looked up once before the loop; outside player mode it is false, so skipping read lines
        // has no effect there.
        var read = AvgPlayer.IsPlayerMode && StoryTellerUI.HasRead(line.index);
        while (true)
        {
            if (AvgPlayer.SkipAvgContent)
                break;
            if (read && AvgPlayer.SkipReadedAvgContent)
                break;
            if (clicked.data)
                break;
            if (timeLeft <= 0)
                break;
            if (AvgPlayer.AutoPlay)
                timeLeft -= TimedWaits.WaitStep;
            yield return null;
        }
        ClearText();
    }

    private IEnumerator CorReveal(Label label, DialogueData line, string shown, DataHolder<bool> flag)
    {
        switch (line.textDisplayType)
        {
            case DialogueTextDisplayType.GrowFromMiddle:
            {
                // Timed on the text actually shown, so a translation gets a duration fitting its
                // own length.
                var duration = GetTextTweenTime(shown);
                Tweens.Kill(label);
                Localizer_Lum_Text_Extension.LocalizeWithoutRefresh(label, line.text);
                label.Text = shown;
                // Hidden before the tween starts, or the whole line could flash up first.
                label.MaxVisibleCharacters = 0;
                var tween = label.RevealText(duration).WithEase(Ease.Linear);
                protextColorTweener = tween;
                TweenerDestroyHelper.Record(SceneObject, tween);
                yield return MiniGameUtil.WaitForSeconds(duration, flag);
                // The wait may have been cut short by a click; completing the tween brings the
                // text to its end state at once.
                tween.Complete();
                label.MaxVisibleCharacters = Label.AllCharacters;
                protextColorTweener = null;
                break;
            }
            case DialogueTextDisplayType.FadeIn:
            {
                Localizer_Lum_Text_Extension.LocalizeWithoutRefresh(label, line.text);
                var tween = TextFades.DOTextAlphaFade(label, shown, FadeInDuration, FadeInCharacterTime, FadeColors.AlphaWhite, Color.White);
                protextColorTweener = tween;
                // Always 0.5 + 0.5 = 1 second, whatever the text's length or the chosen text
                // speed.
                yield return MiniGameUtil.WaitForSeconds(FadeInDuration + FadeInCharacterTime, flag);
                tween.Complete();
                protextColorTweener = null;
                break;
            }
            case DialogueTextDisplayType.Immediately:
                Localizer_Lum_Text_Extension.LocalizeWithoutRefresh(label, line.text);
                label.Text = shown;
                break;
        }
    }

    /// <summary>
    /// Typewriter time: per UTF-16 unit, the ideograph speed for U+4E00 to U+9FA5 and the other speed for the rest,
    /// markup included, stretched or shortened by the player's chosen text speed.
    /// </summary>
    public float GetTextTweenTime(string? text)
    {
        // With the default speeds, ten ideographs and four Latin letters give 10 × 0.05 + 4 ×
        // 0.025 = 0.6 seconds before the factor; null gives 0. A character stored as a surrogate
        // pair counts as two units at the other speed.
        var total = 0f;
        foreach (var c in text ?? "")
            total += TextCuts.IsChinese(c) ? chineseTextSpeed : otherTextSpeed;
        return total * TextSpeedSetting.DurationFactor;
    }
}
