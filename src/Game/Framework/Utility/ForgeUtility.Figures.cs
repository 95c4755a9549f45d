using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Media.Figures;
using Loom.Rendering;
using Vesk.UI;

namespace Vesk.Utility;

public static partial class ForgeUtility
{
    public const string MAIN_TEXTURE = "_MainTex";

    public static void SetUIGray(SceneObject? uiNode, bool isGray, IReadOnlyCollection<string>? ignoreChildNames) =>
        GrayUtil.SetUIGray(uiNode, isGray, ignoreChildNames);

    /// <summary>
    /// Shows <paramref name="sprite"/>'s pixels in the picture the figure's slot shows now. The figure's data is
    /// changed, so every figure made from the same data shows the new picture. Returns the material carrying
    /// the new texture, or null when the slot is missing or shows nothing.
    /// </summary>
    public static Material? SetRigelSlotAttachmentByTexture(UIFigure rigelGraphic, string slotName, Sprite sprite)
    {
        var player = rigelGraphic.Figure.Player;
        if (player == null)
            return null;
        var slot = player.Data.Slots.FindIndex(s => s.Name == slotName);
        if (slot < 0)
            return null;
        var attachmentName = player.Pose.GetAttachment(slotName);
        if (attachmentName == null)
            return null;
        var attachment = player.Data.FindAttachment(player.Skin, slot, attachmentName);
        if (attachment == null)
            return null;
        var texture = SpriteToTexture(sprite);
        var material = new Material("default");
        material.Textures[MAIN_TEXTURE] = texture;
        var region = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), default, texture.Name);
        var skin = player.Skin?.Find(slot, attachmentName) != null ? player.Skin : player.Data.DefaultSkin;
        skin.Add(slot, attachment with { Image = region });
        return material;
    }
}
