using Loom.Rendering;
using Loom.UI;

namespace MistyHarbour.Toolkit.Buttons;

/// <summary>An image that draws nothing but still catches and blocks the pointer like any image.</summary>
public sealed class EmptyImage : Image
{
    protected override void OnPopulateMesh(MeshBuilder mesh) => mesh.Clear();
}
