using Loom;
using Loom.Media.Figures;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Toolkit.Text;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The walk map's screen overlay, two figures: blood at the screen edge by sanity level (its opacity fades to the
/// level's), and the death effect, which plays its "zimu" animation on track 0 until it is hidden; over them,
/// the words telling of each loss of sanity.
/// </summary>
public sealed class LowSanDisplayer : Component
{
    public const float FadeTime = 0.5f;
    public const string DieAnimation = "zimu";

    /// <summary>The blood overlay.</summary>
    public UIFigure? bloodEffect;

    /// <summary>The overlay's opacity per sanity level (level 0 the lowest sanity); 0 hides it.</summary>
    public List<float> bloodStageList = new();

    /// <summary>The death effect.</summary>
    public UIFigure? dieEffect;

    /// <summary>The scattered words shown on each loss of sanity.</summary>
    public FadeTextGroupEffect? sanLossText;

    /// <summary>The words, in the player's language.</summary>
    [TextKey]
    public const string SanLossTextKey = FadeTextGroupEffect.Message;

    /// <summary>
    /// Scatters the words of the loss in the player's language and fades them in and out, clear of every text and
    /// button shown at that moment (the dialogue's line, a window's button), of the room's signs and prompts and of
    /// the hero as he is drawn; where the screen has room, off the band he walks in (so that he never walks into
    /// them) and off the place a line to come would take.
    /// </summary>
    public void ShowSanLossText()
    {
        if (sanLossText == null)
            return;
        sanLossText.message = LocalizationMgr.TextOr(SanLossTextKey, SanLossTextKey);
        sanLossText.keepClear ??= ShownTextsAndButtons;
        sanLossText.keepClearWhereRoom ??= WalkBandAndComingLine;
        sanLossText.openWindows ??= OpenWindows;
        sanLossText.Show();
    }

    /// <summary>The world rectangles of the room's windows open now (a popup, a puzzle's window), which no word may cover.</summary>
    public Rect[] OpenWindows()
    {
        if (SceneObject.GetComponentInParent<WalkGame>()?.CurMap is not { OpenedWindows: { Count: > 0 } opened })
            return [];
        // Asked on every frame while words are up or held, so the array is kept while the count stays.
        if (windowRects.Length != opened.Count)
            windowRects = new Rect[opened.Count];
        for (var i = 0; i < opened.Count; i++)
            windowRects[i] = opened[i].RectTransform?.WorldRect ?? default;
        return windowRects;
    }

    private Rect[] windowRects = [];

    /// <summary>Graphics fainter than this are not read (click catchers, faded words).</summary>
    public const float UnseenAlpha = 0.05f;

    /// <summary>
    /// The world rectangles no word may cover: the hero as drawn, the room's
    /// signs and prompts shown or not (a door's sign comes back as he walks away from it), the texts and the
    /// buttons shown now (a line's box among them), the words' own left out. An array grown by hand, as the words' first frame reads it (a list of rects would be compiled in
    /// that frame).
    /// </summary>
    public Rect[] ShownTextsAndButtons()
    {
        var own = sanLossText?.SceneObject;
        var found = new Rect[16];
        var count = 0;
        var page = SceneObject.GetComponentInParent<WalkGame>();
        var room = page?.CurMap;
        if (PromptPlacement.HeroArea(room?.GetPlayer()) is { } hero)
            Add(hero);
        if (room != null)
        {
            foreach (var area in SceneryWords(room))
                Add(area);
        }
        foreach (var box in World.FindAll<DialogueTextDisplayer>(includeInactive: true))
        {
            if (box.dialoguePanel?.RectTransform is not { } panel)
                continue;
            if (box.dialoguePanel.ActiveInHierarchy)
                Add(panel.WorldRect);
        }
        foreach (var label in World.FindAll<Label>())
        {
            if (label.IsActiveAndEnabled && label.Color.A > UnseenAlpha && label.PlainText.Trim().Length > 0
                && (own == null || !label.SceneObject.IsChildOf(own)) && !Hidden(label))
                Add(label.RectTransform.WorldRect);
        }
        foreach (var control in World.FindAll<Selectable>())
        {
            if (control.IsActiveAndEnabled && control.TargetGraphic is { IsActiveAndEnabled: true } face && face.Color.A > UnseenAlpha && !Hidden(control))
                Add(PromptPlacement.Grown(control.SceneObject.RectTransform?.WorldRect ?? face.RectTransform.WorldRect, ButtonClearance));
        }
        return Copied(found, count, count);

        bool Hidden(Component shown) => page != null && page.Covers(shown.SceneObject);

        void Add(Rect area)
        {
            if (count == found.Length)
            {
                found = Copied(found, count, count * 2);
            }
            found[count++] = area;
        }
    }

    /// <summary>Space the words keep from every button shown (the bag, the menu, a prompt), so that none reads as part of one.</summary>
    public const float ButtonClearance = 48f;

    /// <summary>
    /// The areas of the room's signs and its items' prompts, shown or not: a door's sign comes back as the hero
    /// walks away from it, and a prompt shows as he comes to its item.
    /// </summary>
    private static Rect[] SceneryWords(WalkMap room)
    {
        var signs = room.SceneObject.GetComponentsInChildren<RoomSign>(includeInactive: true);
        var items = room.Items;
        var areas = new Rect[signs.Count + items.Count];
        var count = 0;
        foreach (var sign in signs)
        {
            if (sign.SceneObject.RectTransform is { } signRect)
                areas[count++] = PromptPlacement.DrawnArea(signRect);
        }
        foreach (var item in items)
        {
            if (item.interactiveBtn?.SceneObject.RectTransform is { } promptRect)
                areas[count++] = PromptPlacement.DrawnArea(promptRect);
        }
        return Copied(areas, count, count);
    }

    /// <summary>
    /// The band the hero walks in now and the box of a line to come, where it would stand raised over the room (a
    /// loss at a lower level of sanity is soon followed by the warning's line, which would cut the words).
    /// </summary>
    public Rect[] WalkBandAndComingLine()
    {
        var band = WalkBandNow();
        var lines = new Rect[band.Length + 1];
        Array.Copy(band, lines, band.Length);
        var count = band.Length;
        foreach (var box in World.FindAll<DialogueTextDisplayer>(includeInactive: true))
        {
            if (box.dialoguePanel is { ActiveInHierarchy: false, RectTransform: { } panel } && box.SceneObject.RectTransform is { } dialogue)
            {
                if (count == lines.Length)
                    lines = Copied(lines, count, count * 2);
                lines[count++] = RoomLinePlacement.RaisedBox(dialogue, panel.WorldRect, AvgPlayer.RoomHeroArea, AvgPlayer.RoomButtonsArea);
            }
        }
        return Copied(lines, count, count);
    }

    /// <summary>
    /// The first <paramref name="count"/> rectangles in an array of <paramref name="size"/> (copied by hand: the
    /// generic resize over rects would be compiled in the words' first frame).
    /// </summary>
    private static Rect[] Copied(Rect[] from, int count, int size)
    {
        var into = new Rect[size];
        Array.Copy(from, into, count);
        return into;
    }

    /// <summary>No rectangle (made once: an empty array of rects made in the words' frame would be compiled there).</summary>
    private static readonly Rect[] NoRects = [];

    /// <summary>The band the hero walks in now (<see cref="WalkBand"/>) as an array; empty while he is not shown.</summary>
    public Rect[] WalkBandNow()
    {
        if (SceneObject.GetComponentInParent<WalkGame>()?.CurMap is not { } room || room.GetPlayer() is not { } player
            || PromptPlacement.HeroArea(player) is not { } hero || sanLossText?.RectTransform is not { } words)
            return NoRects;
        return [WalkBand(hero, player.interactiveButton?.SceneObject.RectTransform, SceneryWords(room), words.WorldRect)];
    }

    /// <summary>
    /// The band of the screen the hero and the room's words pass through while the words are up: the whole width
    /// of the words' area, from his feet up to his head and the prompt raised over it (<paramref name="prompt"/>,
    /// his own; none: no room kept for it), and up to the top of the signs and prompts of the room
    /// (<paramref name="scenery"/>), which slide along as the view follows him. He walks along the floor, so words
    /// above the band or on the floor below his feet never come under him, nor a sign under them, wherever he goes.
    /// </summary>
    public static Rect WalkBand(Rect hero, RectTransform? prompt, Rect[] scenery, Rect area)
    {
        ArgumentNullException.ThrowIfNull(scenery);
        var top = hero.YMax + (prompt?.Rect.Height ?? 0f) + 2f * PromptPlacement.Gap;
        foreach (var words in scenery)
            top = MathF.Max(top, words.YMax + PromptPlacement.Gap);
        var bottom = hero.YMin - PromptPlacement.Gap;
        return new Rect(area.XMin, bottom, area.Width, top - bottom);
    }

    public void InitView(int level) => RefreshBloodEffect(level);

    public void PlaySanChange(int oldLevel, int newLevel) => RefreshBloodEffect(newLevel);

    public void RefreshBloodEffect(int level)
    {
        if (bloodEffect == null)
            return;
        var target = level >= 0 && level < bloodStageList.Count ? bloodStageList[level] : 0f;
        Tweens.Kill(bloodEffect);
        if (target <= 0f)
        {
            bloodEffect.SceneObject.SetActive(false);
            return;
        }
        bloodEffect.SceneObject.SetActive(true);
        bloodEffect.FadeTo(target, FadeTime).WithTarget(bloodEffect);
    }

    /// <summary>Shows the death effect and loops its animation on track 0 until it is hidden.</summary>
    public void PlayDieEffect()
    {
        if (dieEffect == null)
            return;
        dieEffect.SceneObject.SetActive(true);
        dieEffect.Figure.SetAnimation(0, DieAnimation, true);
    }

    public void HideAllEffect()
    {
        if (bloodEffect != null)
        {
            Tweens.Kill(bloodEffect);
            bloodEffect.SceneObject.SetActive(false);
        }
        dieEffect?.SceneObject.SetActive(false);
        sanLossText?.ResetTextColor();
    }

    /// <summary>Seconds the words in sight take to fade when the hero hides.</summary>
    public const float HideFadeTime = 0.5f;

    /// <summary>The hero hides: the words of a loss in sight fade at once, none still to come shows.</summary>
    public void EndSanLossText() => sanLossText?.FadeOutNow(HideFadeTime);

    /// <summary>The words held back under a window are never told.</summary>
    public void DropHeldSanLossText() => sanLossText?.DropHeld();

    /// <summary>The blood overlay's opacity now (0 while it is hidden).</summary>
    public float BloodAlpha => bloodEffect is { } blood && blood.SceneObject.ActiveSelf ? blood.Alpha : 0f;
}
