using System.Numerics;
using Loom;
using Loom.Graphics;

namespace Vesk.Utility;

public static partial class ForgeUtility
{
    /// <summary>The first direct child of <paramref name="parent"/> with this name.</summary>
    public static SceneObject? FindSceneObjectByName(SceneObject? parent, string name) => parent?.FindChild(name);

    /// <summary>
    /// Searches the whole subtree: each level's own children are compared before any of their children, then
    /// each child's subtree is searched in order.
    /// </summary>
    public static SceneObject? FindSceneObjectByNameInAllChildren(SceneObject? parent, string name)
    {
        if (parent == null)
            return null;
        var direct = FindSceneObjectByName(parent, name);
        if (direct != null)
            return direct;
        foreach (var child in parent.Children)
        {
            if (child.IsDestroyed)
                continue;
            var found = FindSceneObjectByNameInAllChildren(child, name);
            if (found != null)
                return found;
        }
        return null;
    }

    public static T? FindComponent<T>(SceneObject? go, string name) where T : class =>
        FindSceneObjectByNameInAllChildren(go, name)?.GetComponent<T>();

    /// <summary>Destroys a scene object or a component.</summary>
    public static void DestroyObjectInRuntime(object? obj)
    {
        switch (obj)
        {
            case SceneObject sceneObject:
                SceneObject.Destroy(sceneObject);
                break;
            case Component component:
                Component.Destroy(component);
                break;
        }
    }

    /// <summary>A sprite over the whole decoded PNG or JPEG image, pivot at the lower left; null when it does not decode.</summary>
    public static Sprite? LoadSpriteFromBuf(byte[] buf)
    {
        var texture = Texture2D.Decode(buf);
        return texture == null ? null : WholeTextureSprite(texture);
    }

    /// <summary>A sprite from a PNG or JPEG file; null when it is missing, empty or does not decode.</summary>
    public static Sprite? LoadSprite(string path) =>
        IO.FileIO.LoadFileRaw(path) is { } bytes ? LoadSpriteFromBuf(bytes) : null;

    internal static Sprite WholeTextureSprite(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);

    /// <summary>A new texture holding the pixels of the sprite's region (corners cut to whole pixels).</summary>
    public static Texture2D SpriteToTexture(Sprite sprite)
    {
        var source = sprite.Texture;
        var x0 = (int)sprite.Rect.X;
        var y0 = (int)sprite.Rect.Y;
        var width = (int)sprite.Rect.Width;
        var height = (int)sprite.Rect.Height;
        var texture = new Texture2D(width, height, source.Name);
        for (var y = 0; y < height; y++)
        {
            // Both textures keep rows from the top; the sprite's y counts from the bottom.
            var sourceRow = source.Height - 1 - (y0 + y);
            var targetRow = height - 1 - y;
            var copy = Math.Max(0, Math.Min(width, source.Width - x0));
            if (sourceRow < 0 || sourceRow >= source.Height || copy == 0)
                continue;
            Buffer.BlockCopy(source.Pixels, (sourceRow * source.Width + x0) * 4, texture.Pixels, targetRow * width * 4, copy * 4);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Desktop machines have no vibration motor; a handheld build routes this to its device.</summary>
    public static void Vibrate() => VibrateHandler?.Invoke();

    /// <summary>The device's short vibration, installed by hosts that have one.</summary>
    public static Action? VibrateHandler { get; set; }
}
