using Loom.Content;

namespace MistyHarbour.Toolkit;

/// <summary>
/// The content build's check of camera pictures on raw images: a provider that shows its camera's picture on raw
/// images names the rig whose camera films it. Without one its images show no picture, only their own colour:
/// blank sheets over whatever they stand on.
/// </summary>
public sealed class RenderTextureProviderCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content) =>
        content.ComponentFaults(found => Faults(found.Component, found.Written)).ToList();

    // The rig is an asset the scan does not load: what counts is that the template names one.
    private static IEnumerable<string> Faults(object component, IReadOnlySet<string> written)
    {
        if (component is RenderTextureProvider { targetImageList.Count: > 0 } && !written.Contains(nameof(RenderTextureProvider.targetTemplate)))
            yield return "its raw images show a camera's picture, but it names no camera rig (targetTemplate)";
    }
}
