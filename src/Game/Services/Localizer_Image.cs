using Loom.Media.Figures;
using Loom.UI;

namespace MV.Avg;

/// <summary>Localises an image: the current language's picture of the first argument's key, at its native size. It owns that picture.</summary>
public sealed class Localizer_Image : LocalizeBehaviour<Image>, IAssetUser
{
    /// <summary>Authored switch; the image always takes its picture's size.</summary>
    public bool autoSetNativeSize = true;

    public override void Refresh()
    {
        if (target == null || args == null || args.Count == 0)
            return;
        target.Sprite = LocalizationMgr.GetSprite(args[0].key, this);
        target.SetNativeSize();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        LoadManager.Unload(this);
    }
}

/// <summary>Marks an audio source as localised; it has nothing to recompute.</summary>
public sealed class Localizer_Audio : LocalizeBehaviour<Loom.Audio.AudioSource>
{
    public override void Refresh()
    {
    }
}

/// <summary>Marks a skeletal-animation UI graphic as localised; it has nothing to recompute.</summary>
public sealed class Localizer_Rigel : LocalizeBehaviour<UIFigure>
{
    public override void Refresh()
    {
    }
}
