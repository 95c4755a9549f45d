using Loom;
using Loom.UI;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>A picture tile: shows its part of the picture turned or mirrored, and turns with each tap while enabled.</summary>
public sealed class WireConnectItem : ItemRenderer<WireConnectData>, IPointerDownHandler
{
    public RawImage? rawImage;
    public RectTransform? rectTransform;

    public override void SetData(WireConnectData data)
    {
        base.SetData(data);
        rectTransform = SceneObject.RectTransform;
        SceneObject.SetActive(true);
        if (rawImage != null)
        {
            rawImage.Texture = data.texture;
            rawImage.UvRect = TileTurn.UvRect(data.ix, data.iy, data.col, data.row, data.autoCutTexture);
        }
        ShowTurn();
    }

    public void OnPointerDown(PointerEventData e)
    {
        var data = Data;
        if (!Enabled || data == null)
            return;
        if (!data.useMirror)
            data.dir = TileTurn.Turned(data.dir);
        else if (rectTransform != null && rectTransform.ScreenPointToLocal(e.Position, out var local))
            data.dir = TileTurn.Mirrored(data.dir, local, rectTransform.Rect.Size);
        ShowTurn();
        data.onRotate?.Invoke();
    }

    /// <summary>
    /// The keyboard's press on the tile: a quarter turn, or in mirror mode the next of its four ways round (as
    /// sideways, both, upside down and back), so every look is a few presses away.
    /// </summary>
    public void TurnByKey()
    {
        if (!Enabled || Data is not { } data)
            return;
        data.dir = data.useMirror ? TileTurn.NextMirror(data.dir) : TileTurn.Turned(data.dir);
        ShowTurn();
        data.onRotate?.Invoke();
    }

    private void ShowTurn()
    {
        if (rawImage == null || Data is not { } data)
            return;
        if (data.useMirror)
            rawImage.Transform.LocalScale = TileTurn.MirrorScale(data.dir);
        else
            rawImage.Transform.LocalRotationZ = TileTurn.Degrees(data.dir);
    }
}
