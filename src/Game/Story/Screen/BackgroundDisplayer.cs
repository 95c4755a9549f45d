using System.Collections;
using System.Numerics;
using Loom;
using Loom.Tweening;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.TweenOwnership;
using MV.Avg;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// One picture layer of the story screen (background or foreground): two pictures that take turns, so a new
/// picture can come in while the old one goes out.
/// </summary>
public sealed class BackgroundDisplayer : Component
{
    public const float FadeTime = 1.5f;
    public const float MoveTime = 0.75f;

    private static readonly Vector2 Rest = Vector2.Zero;
    private static readonly Vector2 Left = new(-1, 0);
    private static readonly Vector2 Right = new(1, 0);
    private static readonly Vector2 Up = new(0, 1);
    private static readonly Vector2 Down = new(0, -1);

    public AspectCutImage? imageA;
    public AspectCutImage? imageB;
    public AspectCutImage? current;
    public AspectCutImage? next;
    public bool hasInit;
    public BackgroundData? lastBackgroundData;

    /// <summary>
    /// Whether a cross-fade fades the leaving picture out as the entering one fades in. The foreground layer does:
    /// its pictures are mostly transparent, so a leaving one kept opaque would show through the entering one and
    /// vanish at once when the fade ends. The background layer keeps the leaving picture opaque underneath.
    /// </summary>
    public bool fadesLeavingOut;

    /// <summary>Raised when <see cref="ShowsPicture"/> changes: a picture comes on screen or goes.</summary>
    public event Action? PictureChanged;

    /// <summary>What <see cref="PictureChanged"/> last told.</summary>
    private bool toldPicture;

    private Action? tellPicture;

    protected override void Start()
    {
        EnsureRoles();
        PlaceAtRest();
    }

    protected override void OnEnable() => TellPicture();

    protected override void OnDisable() => TellPicture();

    protected override void OnRectSizeChanged()
    {
        if (imageA != null && imageB != null)
            RefreshPosition();
    }

    /// <summary>Whether showing this change would change the layer.</summary>
    public bool WillChange(BackgroundData? data)
    {
        if (data == null)
            return false;
        if (lastBackgroundData == null)
            return true;
        return !data.IsContentSame(lastBackgroundData);
    }

    /// <summary>Shows a change: the first picture after a clear at once, later ones by their kind of entry.</summary>
    public IEnumerator CorShowTexture(BackgroundData? data, DataHolder<bool> flag)
    {
        if (data == null || data.IsContentSame(lastBackgroundData))
            yield break;
        EnsureRoles();
        if (!hasInit)
        {
            hasInit = true;
            current!.SetData(AssetUtil.LoadBackground(data.path, current));
            ElementPlacement.MoveAside(current.rectTransform, Rest);
            ElementPlacement.MoveAside(next!.rectTransform, Left);
            current.SceneObject.SetActive(true);
            // Opaque with a picture; a change without one (no path, missing file) shows nothing, as at rest.
            SetColour(current, RestingColour(current));
            next.SceneObject.SetActive(false);
            lastBackgroundData = data;
            TellPicture();
            yield break;
        }
        RefreshPosition();
        (current, next) = (next, current);
        current!.SetData(AssetUtil.LoadBackground(data.path, current));
        current.SceneObject.SetActive(true);
        TellPicture();
        switch (data.ctrl)
        {
            case BackgroundCtrl.FadeIn:
                ElementPlacement.MoveAside(current.rectTransform, Rest);
                SetColour(current, FadeColors.AlphaWhite);
                current.SceneObject.SetAsLastSibling();
                ElementPlacement.MoveAside(next!.rectTransform, Rest);
                CrossFade(current, next);
                yield return MiniGameUtil.WaitForSeconds(FadeTime, flag);
                break;
            case BackgroundCtrl.LeftIn:
                yield return CorMoveBackground(Left, Right, flag);
                break;
            case BackgroundCtrl.RightIn:
                yield return CorMoveBackground(Right, Left, flag);
                break;
            case BackgroundCtrl.UpIn:
                yield return CorMoveBackground(Up, Down, flag);
                break;
            case BackgroundCtrl.DownIn:
                yield return CorMoveBackground(Down, Up, flag);
                break;
            case BackgroundCtrl.Immediately:
                ElementPlacement.MoveAside(current.rectTransform, Rest);
                ElementPlacement.MoveAside(next!.rectTransform, Right);
                break;
            default:
                Log.Error("未处理的类型: " + data.ctrl);
                break;
        }
        RefreshPosition();
        lastBackgroundData = data;
    }

    /// <summary>
    /// Slides the entering picture in from <paramref name="from"/> while the leaving one goes out to
    /// <paramref name="to"/>. The entering picture takes its resting colour as it starts, so a widget that
    /// rested empty does not slide in invisible.
    /// </summary>
    public IEnumerator CorMoveBackground(Vector2 from, Vector2 to, DataHolder<bool> flag)
    {
        EnsureRoles();
        var entering = current!;
        var leaving = next!;
        SetColour(entering, RestingColour(entering));
        ElementPlacement.MoveAside(entering.rectTransform, from);
        ElementPlacement.MoveAside(leaving.rectTransform, Rest);
        TweenerDestroyHelper.Record(entering.SceneObject, ElementPlacement.MoveAside(entering.rectTransform, Rest, MoveTime, Ease.Linear));
        TweenerDestroyHelper.Record(leaving.SceneObject, ElementPlacement.MoveAside(leaving.rectTransform, to, MoveTime, Ease.Linear));
        yield return MiniGameUtil.WaitForSeconds(MoveTime, flag);
    }

    /// <summary>Whether one of the layer's pictures is on screen, more opaque than not.</summary>
    public bool ShowsPicture => Images().Any(i => i.HasTexture && i.SceneObject.ActiveInHierarchy && i.Target is { Color.A: > 0.5f });

    /// <summary>Forgets the layer's pictures: the next change shows at once.</summary>
    public void Clear()
    {
        hasInit = false;
        if (current != null)
        {
            foreach (var image in Images())
            {
                image.SetData(null);
                SetColour(image, FadeColors.AlphaWhite);
            }
        }
        lastBackgroundData = null;
        TellPicture();
    }

    /// <summary>Brings both pictures to rest: the current one on top in place, the other hidden at the left.</summary>
    public void RefreshPosition()
    {
        EnsureRoles();
        foreach (var image in Images())
        {
            TweenerDestroyHelper.KillTween(image.SceneObject, false);
            SetColour(image, RestingColour(image));
        }
        PlaceAtRest();
    }

    public void FinishTween() => RefreshPosition();

    private void PlaceAtRest()
    {
        if (current == null || next == null)
            return;
        ElementPlacement.MoveAside(current.rectTransform, Rest);
        current.SceneObject.SetAsLastSibling();
        ElementPlacement.MoveAside(next.rectTransform, Left);
        next.SceneObject.SetActive(false);
        current.SceneObject.SetActive(true);
        TellPicture();
    }

    /// <summary>Raises <see cref="PictureChanged"/> when the picture came or went since it last told.</summary>
    private void TellPicture()
    {
        var shows = ShowsPicture;
        if (shows == toldPicture)
            return;
        toldPicture = shows;
        PictureChanged?.Invoke();
    }

    private void EnsureRoles()
    {
        if (current != null)
            return;
        current = imageA ?? throw new InvalidOperationException(Name + " has no first picture");
        next = imageB ?? throw new InvalidOperationException(Name + " has no second picture");
    }

    private IEnumerable<AspectCutImage> Images()
    {
        if (current != null)
            yield return current;
        if (next != null)
            yield return next;
    }

    private static Color RestingColour(AspectCutImage image) => image.HasTexture ? Color.White : FadeColors.AlphaWhite;

    private void SetColour(AspectCutImage image, Color colour)
    {
        if (image.Target != null)
            image.Target.Color = colour;
        TellPicture();
    }

    /// <summary>
    /// Fades the entering picture in over the leaving one. On the background layer the leaving picture stays
    /// opaque underneath while the entering one has a picture of its own, so whatever lies below the layer never
    /// shows through half-way; a change to no picture, or a layer that <see cref="fadesLeavingOut"/>, fades the
    /// leaving one out at the same pace. Each goes to its resting colour: a widget without a texture is drawn as a
    /// plain rectangle, so it must end transparent, never white.
    /// </summary>
    private void CrossFade(AspectCutImage entering, AspectCutImage leaving)
    {
        RecordColourTween(entering, RestingColour(entering));
        if (fadesLeavingOut || !entering.HasTexture)
            RecordColourTween(leaving, FadeColors.AlphaWhite);
    }

    /// <summary>A fade of one picture, which tells as it goes whether the picture came or went.</summary>
    private void RecordColourTween(AspectCutImage image, Color to)
    {
        if (image.Target == null)
            return;
        tellPicture ??= TellPicture;
        TweenerDestroyHelper.Record(image.SceneObject, image.Target.ColorTo(to, FadeTime).WhenUpdated(tellPicture).WhenKilled(tellPicture));
    }
}
