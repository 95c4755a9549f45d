using Loom;
using Loom.Media.Figures;
using Vesk.UI;

namespace Vesk.Game;

/// <summary>Creates a UI figure from its data.</summary>
public sealed class RigelLoader : Component
{
    public const string SPAWNED_NAME = "RigelSkeleton";

    public FigureData? rigelDataAsset;

    /// <summary>A new UI figure named "RigelSkeleton" under <paramref name="parent"/>, in its default look.</summary>
    public UIFigure SpawnRigelGraphic(Transform parent)
    {
        var figure = SceneObject.CreateUI(SPAWNED_NAME, parent.SceneObject).AddComponent<UIFigure>();
        figure.Material = GrayUtil.uiRigelDefaultMat;
        figure.Figure.Data = rigelDataAsset;
        return figure;
    }
}
