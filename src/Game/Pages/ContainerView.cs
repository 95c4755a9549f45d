using System.Collections;
using Loom;
using Loom.Audio;
using Loom.Content;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// The page that shows one content template, chosen by the flow key <see cref="FlowCtrl.ContainerContentName"/>.
/// The name comes from the run's store (a save file the player can edit), so only a plain name is taken: one
/// that would leave the content folder is logged and treated as missing. Without a content the page finishes
/// at once.
/// </summary>
public sealed class ContainerView : PageView
{
    public const string ContentFolderPath = ContainerContentAddress.FolderPath;

    /// <summary>The parent of the content.</summary>
    public SceneObject? contentRoot;

    private readonly AssetUser assetUser = new("ContainerUser");
    private PageContent? pageContent;

    public PageContent? Content => pageContent;

    public override AudioClip? Bgm => pageContent?.bgm;

    /// <summary>The content's address for a name, or none when the name is blank or not a plain name.</summary>
    public static string? ContentAddress(string? name) => ContainerContentAddress.Of(name);

    /// <summary>The content the flow names for the container, read ahead while the page before it is on screen.</summary>
    public static IEnumerable<string> ComingContent(FlowCtrl flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        if (flow.playerData != null && ContentAddress(flow.ContainerContentName) is { } address)
            yield return address;
    }

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        var name = flow.playerData == null ? null : flow.ContainerContentName;
        var address = ContentAddress(name);
        if (address == null)
        {
            MGLogger.LogError("容器内容名无效：" + name);
            yield break;
        }
        var template = LoadManager.Load<Template>(address, assetUser);
        if (template == null)
        {
            MGLogger.LogError("容器内容加载失败：" + address);
            yield break;
        }
        var clone = template.Instantiate(contentRoot ?? SceneObject);
        pageContent = clone.GetComponent<PageContent>();
        if (pageContent == null)
        {
            MGLogger.LogError("容器内容上没有内容组件：" + address);
            SceneObject.DestroyImmediate(clone);
            yield break;
        }
        yield return pageContent.CorInitView(flow);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (pageContent != null && !pageContent.IsDestroyed)
            yield return pageContent.CorShow();
        onFinish?.Invoke();
    }

    public override void HandleTimeScale()
    {
        if (pageContent != null && !pageContent.IsDestroyed)
            pageContent.HandleTimeScale();
    }

    protected override void OnDestroy() => LoadManager.Unload(assetUser);
}
