/*
 * Turns the base wheel's value into a picture: Init and each enabled press or key turn reach
 * RefreshView through the base class, and the tween restarts afterwards.
 */
using System.Globalization;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit.Motion;

namespace MistyHarbour.MiniGames.Locks;

/// <summary>A lock wheel that shows one picture per value and plays a tween at every press.</summary>
public sealed class CodeItemImage : CodeItemBase
{
    public List<Sprite?> spriteList = new();
    public Image? image;
    public GlideHelper? glideHelper;
    public bool setNativeSize;

    public override void Init(int code, int maxCode, Action? onDataChange)
    {
        base.Init(code, maxCode, onDataChange);
        // Values run from 0 to maxCode, so maxCode 9 needs ten pictures; a mismatch is only logged
        // and the wheel still turns.
        if (maxCode + 1 != spriteList.Count)
            MGLogger.LogError(string.Format(CultureInfo.InvariantCulture, "CodeItemImage: maxCode+1{0} != spriteList.Length{1}", maxCode + 1, spriteList.Count));
    }

    public override void RefreshView()
    {
        // A value without a picture leaves the previous one showing.
        if (image == null || Code < 0 || Code >= spriteList.Count)
            return;
        image.Sprite = spriteList[Code];
        if (setNativeSize)
            image.SetNativeSize();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // Press does nothing on a disabled wheel but returns normally, so without this check the
        // tween would still play.
        if (!ItemEnable)
            return;
        Press();
        glideHelper?.RewindAndPlay();
    }

    public override void TurnByKey(int way)
    {
        if (!ItemEnable)
            return;
        base.TurnByKey(way);
        glideHelper?.RewindAndPlay();
    }
}
