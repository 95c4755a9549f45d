using System.Collections;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Roles;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.TweenOwnership;
using MistyHarbour.Toolkit.Waits;
using MV.Avg;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// One portrait slot: a still picture or an animated figure, drawn in full colour for the speaker and dimmed
/// otherwise. A change of portrait fades the old one out and the new one in; a change of speaker or
/// expression only recolours. The slot owns the figure template it loaded; its picture owns the still one.
/// </summary>
public sealed class PortraitItem : Component, IAssetUser
{
    public static readonly Color RoleHideColor = new(0.5f, 0.5f, 0.5f, 1f);

    public CanvasGroup? canvasGroup;
    public AspectCutImage? image;
    public RectTransform? rigelContainer;

    private PortraitData? shownData;
    private int slotPos;
    private PortraitRole? portraitRole;
    private bool speaking;
    private bool isLoadAssetFinish;
    private Routine? showRoutine;

    public PortraitData? Data => shownData;

    public PortraitRole? Figure => portraitRole;

    public bool IsSpeaker => speaking;

    public float Alpha => canvasGroup?.Alpha ?? 0;

    private Color TargetColour => speaking ? Color.White : RoleHideColor;

    /// <summary>
    /// What the slot draws on the screen: its visible pictures and what its figure draws (which may reach past the
    /// slot); false while it draws nothing.
    /// </summary>
    public bool TryDrawnArea(out Rect area)
    {
        area = default;
        if (!SceneObject.ActiveInHierarchy || canvasGroup is { Alpha: <= 0f })
            return false;
        var any = false;
        foreach (var graphic in SceneObject.GetComponentsInChildren<Graphic>(false))
        {
            if (graphic.DrawnColor.A <= 0f || graphic.SceneObject.RectTransform is not { } shape)
                continue;
            Rect at;
            if (graphic is Loom.Media.Figures.UIFigure figure)
            {
                if (figure.DrawnWorldRect() is not { } drawn)
                    continue;
                at = drawn;
            }
            else if (graphic is RawImage { Texture: null } or Image { Sprite: null })
            {
                continue;
            }
            else
            {
                at = shape.WorldRect;
            }
            area = any ? Rect.FromMinMax(System.Numerics.Vector2.Min(area.Min, at.Min), System.Numerics.Vector2.Max(area.Max, at.Max)) : at;
            any = true;
        }
        return any;
    }

    /// <summary>Whether showing the portrait fades anything: one shown now or one to come (none to none stays still).</summary>
    public bool Fades(PortraitData? data) => (shownData != null && shownData.HasAnyContent()) || (data != null && data.HasAnyContent());

    public void ShowPortrait(PortraitData? data, float tweenTime, int showPos, bool isSpeaker)
    {
        StopRoutine(showRoutine);
        showRoutine = StartRoutine(CorShowPortrait(data, tweenTime, showPos, isSpeaker));
    }

    public IEnumerator CorShowPortrait(PortraitData? data, float tweenTime, int showPos, bool isSpeaker)
    {
        var old = shownData;
        speaking = isSpeaker;
        slotPos = showPos;
        shownData = data;
        var target = TargetColour;
        var oldContent = old != null && old.HasAnyContent();
        var newContent = data != null && data.HasAnyContent();
        if (oldContent && newContent && !data!.IsAssetSame(old))
        {
            var shown = ShownGraphic();
            if (shown != null)
                Record(shown.ColorTo(shown.Color with { A = 0 }, tweenTime / 2));
            isLoadAssetFinish = false;
            yield return CorUtil.WaitTime(tweenTime / 2);
            LoadAsset(data, FadeColors.AlphaWhite);
            var entering = ShownGraphic();
            if (entering != null)
                Record(entering.ColorTo(target, tweenTime / 2), () => entering.Color = target);
            yield return CorUtil.WaitTime(tweenTime / 2);
        }
        else if (oldContent && newContent)
        {
            if (IsAnimated(data!))
            {
                if (portraitRole == null)
                    LoadAsset(data!, FadeColors.AlphaWhite);
                if (portraitRole?.rigelGraphic is { } figure)
                    Record(figure.ColorTo(target, tweenTime));
                portraitRole?.SetEmotion(EmotionOf(data!));
            }
            else if (image?.Target is { } picture)
            {
                Record(picture.ColorTo(target, tweenTime));
            }
        }
        else if (newContent)
        {
            LoadAsset(data!, target);
            if (canvasGroup != null)
                Record(canvasGroup.FadeTo(1, tweenTime));
        }
        else if (oldContent)
        {
            // Written to 1 on purpose: the slot keeps its old portrait until the displayer completes it.
            if (canvasGroup != null)
                Record(canvasGroup.FadeTo(1, tweenTime));
        }
    }

    /// <summary>Ends the show at once: the portrait (loaded if it was not yet) at full alpha, or an empty slot.</summary>
    public void StopTweenAndShowImmediately()
    {
        StopRoutine(showRoutine);
        showRoutine = null;
        TweenerDestroyHelper.KillTween(SceneObject, true);
        if (shownData != null && shownData.HasAnyContent())
        {
            if (!isLoadAssetFinish)
                LoadAsset(shownData, TargetColour);
            if (canvasGroup != null)
                canvasGroup.Alpha = 1;
        }
        else
        {
            image?.SetData(null);
            DeleteOldPortrait();
            if (canvasGroup != null)
                canvasGroup.Alpha = 0;
        }
    }

    /// <summary>
    /// Loads and shows the portrait in a colour. The file comes from the resolved load path (the current role's
    /// portrait for a player portrait), and that path decides between figure and still picture; an expression
    /// written in the slot's own path is kept.
    /// </summary>
    public void LoadAsset(PortraitData data, Color colour)
    {
        Log.Info(Name + "LoadAsset");
        isLoadAssetFinish = true;
        DeleteOldPortrait();
        var loadPath = RoleManager.GetLoadPath(data);
        if (IsAnimatedPath(loadPath))
        {
            var probe = new PortraitData { path = loadPath };
            probe.GetDynamicPortraitData(out var templatePath, out var loadEmotion);
            var emotion = EmotionOf(data);
            if (emotion.Length == 0)
                emotion = loadEmotion;
            Log.Info(Name + "LoadDynamicPortrait:" + loadPath);
            var template = AssetUtil.LoadDynamicPortrait(templatePath, this);
            if (template != null && rigelContainer != null)
            {
                var figure = template.Instantiate(rigelContainer.SceneObject);
                portraitRole = figure.GetComponent<PortraitRole>();
                if (portraitRole == null)
                {
                    MGLogger.LogError("动态立绘的根节点上没有 PortraitRole：" + templatePath);
                    SceneObject.DestroyImmediate(figure);
                }
                else
                {
                    portraitRole.SetAlignByShowPos(slotPos);
                    portraitRole.SetHorizontalDirection(data.reverse);
                    portraitRole.SetEmotion(emotion);
                    if (portraitRole.rigelGraphic != null)
                        portraitRole.rigelGraphic.Color = colour;
                }
            }
            if (image?.Target != null)
                image.Target.Color = FadeColors.AlphaWhite;
            return;
        }
        if (image == null)
            return;
        var texture = AssetUtil.LoadPortrait(loadPath, image);
        Log.Info(Name + "LoadPortrait:" + loadPath + " tex=" + texture);
        image.SetData(texture);
        image.SetHorizontalDirection(data.reverse);
        if (image.Target != null)
            image.Target.Color = colour;
    }

    public void DeleteOldPortrait()
    {
        if (portraitRole != null)
            SceneObject.DestroyImmediate(portraitRole.SceneObject);
        portraitRole = null;
    }

    /// <summary>Empties the slot at once.</summary>
    public void ClearView()
    {
        TweenerDestroyHelper.KillTween(SceneObject, false);
        image?.SetData(null);
        DeleteOldPortrait();
        if (canvasGroup != null)
            canvasGroup.Alpha = 0;
        shownData = null;
    }

    public void PlayHide(float tweenTime)
    {
        if (canvasGroup != null)
            Record(canvasGroup.FadeTo(0, tweenTime));
    }

    /// <summary>Fades the slot out as part of hiding all portraits; recorded, so clearing the slot stops it.</summary>
    internal void FadeOutForHide(float tweenTime) => PlayHide(tweenTime);

    /// <summary>The figure template this slot loaded goes back with it.</summary>
    protected override void OnDestroy() => LoadManager.Unload(this);

    private Graphic? ShownGraphic() => portraitRole != null ? portraitRole.rigelGraphic : image?.Target;

    private static bool IsAnimated(PortraitData data) => IsAnimatedPath(RoleManager.GetLoadPath(data));

    private static bool IsAnimatedPath(string? path) =>
        path != null && path.EndsWith(PortraitData.DynamicSuffix, StringComparison.Ordinal);

    private static string EmotionOf(PortraitData data)
    {
        data.GetDynamicPortraitData(out _, out var emotion);
        return emotion;
    }

    private void Record(Tween tween, Action? finish = null) => TweenerDestroyHelper.Record(SceneObject, tween, finish);
}
