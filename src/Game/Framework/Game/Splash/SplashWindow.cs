using System.Numerics;
using Loom;
using Loom.Content;
using Loom.Tweening;
using Loom.UI;
using Vesk.Debug;

namespace Vesk.Game.Splash;

/// <summary>
/// The framework start scene's logo: fades in, holds, fades out, then hands the screen to the hot-update
/// screen and removes itself.
/// </summary>
public sealed class SplashWindow : Component
{
    public const float FADE_IN_SECONDS = 2f;
    public const float HOLD_SECONDS = 1f;
    public const float FADE_OUT_SECONDS = 2f;
    public const float REMOVE_DELAY_SECONDS = 0.1f;
    public const string BOTTOM_LAYER_PATH = "Game/Canvas/BottomLayer";
    public const string RES_UPDATE_TEMPLATE = "Prefabs/ResUpdate.json";

    /// <summary>The logo; its alpha is faded.</summary>
    public Graphic? image_logo;

    /// <summary>The hot-update screen once it has been opened.</summary>
    public SceneObject? OpenedScreen { get; private set; }

    protected override void Start()
    {
        if (image_logo == null)
        {
            LogFile.get.LogError("SplashWindow 缺少 image_logo");
            OpenHotUpdate();
            return;
        }
        image_logo.FadeTo(1f, FADE_IN_SECONDS).WhenCompleted(Hold);
    }

    // The logo stands still for a moment; the frame loop keeps running meanwhile.
    private void Hold()
    {
        if (IsDestroyed)
            return;
        Tweens.DelayedCall(HOLD_SECONDS, FadeOut).WithTarget(this);
    }

    private void FadeOut()
    {
        if (IsDestroyed || image_logo == null)
            return;
        image_logo.FadeTo(0f, FADE_OUT_SECONDS).WhenCompleted(OpenHotUpdate);
    }

    private void OpenHotUpdate()
    {
        if (IsDestroyed)
            return;
        SceneObject.Destroy(SceneObject, REMOVE_DELAY_SECONDS);
        var layer = World.Find(BOTTOM_LAYER_PATH);
        if (layer == null)
        {
            LogFile.get.LogError("SplashWindow 找不到 " + BOTTOM_LAYER_PATH);
            return;
        }
        if (AssetResolver.Current.Resolve(RES_UPDATE_TEMPLATE, typeof(Template)) is not Template template)
        {
            LogFile.get.LogError("SplashWindow 找不到 " + RES_UPDATE_TEMPLATE);
            return;
        }
        var screen = template.Instantiate(layer, AssetResolver.Current);
        screen.Transform.LocalScale = Vector3.One;
        if (screen.RectTransform is { } rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.AnchoredPosition = Vector2.Zero;
        }
        OpenedScreen = screen;
    }
}
