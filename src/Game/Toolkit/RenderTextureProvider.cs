using System.Numerics;
using Loom;
using Loom.Content;
using Loom.Rendering.Targets;
using Loom.UI;
using MistyHarbour.Core;

namespace MistyHarbour.Toolkit;

/// <summary>
/// Instantiates a camera rig from a template and shows what its camera renders on raw images. A texture the
/// provider made for the camera is the provider's own: replaced and released by it, and cleared from the images
/// when the rig goes. A texture that came with the rig belongs to the content and is never released here.
/// </summary>
public sealed class RenderTextureProvider : Component
{
    public const int DefaultSize = 1024;

    public List<RawImage> targetImageList = new();
    public bool autoStart;
    public Template? targetTemplate;
    public Vector2 size = new(DefaultSize, DefaultSize);

    private SceneObject? target;
    private Camera? renderCamera;
    private RenderTarget? ownTexture;

    /// <summary>The instantiated rig; none until the first show and after dispose.</summary>
    public SceneObject? Rig => target;

    /// <summary>The rig's camera.</summary>
    public Camera? RenderCamera => renderCamera;

    /// <summary>The texture the provider made for the camera; none while the camera renders into the rig's own.</summary>
    public RenderTarget? OwnTexture => ownTexture;

    public RenderTarget? GetRenderTexture
    {
        get
        {
            Init();
            return renderCamera?.TargetTexture;
        }
    }

    protected override void Start()
    {
        if (autoStart)
            Show(true);
    }

    /// <summary>Instantiates the rig at the scene root when there is none, giving its camera a texture if it lacks one.</summary>
    public void Init()
    {
        if (target != null && !target.IsDestroyed)
            return;
        if (targetTemplate == null)
        {
            MGLogger.LogError("Error", Name + " RenderTextureProvider has no camera template", SceneObject);
            return;
        }
        target = targetTemplate.Instantiate();
        renderCamera = target.GetComponentInChildren<Camera>(includeInactive: true);
        if (renderCamera == null)
        {
            MGLogger.LogError("Error", Name + " RenderTextureProvider template has no camera: " + targetTemplate.Address, SceneObject);
            return;
        }
        if (renderCamera.TargetTexture == null)
            renderCamera.TargetTexture = CreateOwnTexture();
    }

    public void Show(bool setColorWhite)
    {
        Init();
        var texture = GetRenderTexture?.Texture;
        foreach (var image in targetImageList)
        {
            if (image == null)
                continue;
            image.Texture = texture;
            if (setColorWhite)
                image.Color = Color.White;
        }
    }

    /// <summary>Gives the camera a new texture of <see cref="size"/>; only a texture the provider made is released.</summary>
    public void RefreshTexture()
    {
        Init();
        if (renderCamera == null)
            return;
        var old = ownTexture;
        renderCamera.TargetTexture = CreateOwnTexture();
        if (old != null)
            ReleaseOwn(old);
        Show(true);
    }

    public void ResetImageAlpha()
    {
        foreach (var image in targetImageList)
        {
            if (image != null)
                image.Color = FadeColors.AlphaWhite;
        }
    }

    /// <summary>Destroys the rig and releases the texture the provider made for it.</summary>
    public void Dispose()
    {
        if (target != null)
            SceneObject.Destroy(target);
        target = null;
        if (renderCamera != null && ReferenceEquals(renderCamera.TargetTexture, ownTexture))
            renderCamera.TargetTexture = null;
        renderCamera = null;
        if (ownTexture != null)
            ReleaseOwn(ownTexture);
    }

    protected override void OnDestroy() => Dispose();

    private RenderTarget CreateOwnTexture()
    {
        var width = Math.Max(1, (int)size.X);
        var height = Math.Max(1, (int)size.Y);
        ownTexture = new RenderTarget(width, height, Name + " RenderTexture");
        return ownTexture;
    }

    private void ReleaseOwn(RenderTarget texture)
    {
        foreach (var image in targetImageList)
        {
            if (image != null && ReferenceEquals(image.Texture, texture.Texture))
                image.Texture = null;
        }
        RenderTargetPool.Release(texture);
        if (ReferenceEquals(ownTexture, texture))
            ownTexture = null;
    }
}
