using Loom.Graphics;
using MistyHarbour.Story.Stage;
using MV.Avg;

namespace MistyHarbour.Pages.EndingCollection;

/// <summary>What one node of the ending collection stands for: a stage, a scene of a stage line, or an ending.</summary>
public sealed class StageNodeData
{
    public Sprite? contentSprite;
    [TextKey]
    public string displayName = "";
    public StageBase? targetStage;

    /// <summary>Wins over <see cref="targetStage"/> for lighting and for starting when both are set.</summary>
    public StageScene? targetStageScene;

    public bool isEnding;

    /// <summary>The stage record's key that lights the node; none when neither target is set.</summary>
    public string? UnlockKey => targetStageScene?.Key ?? targetStage?.Key;

    /// <summary>The target's name as the node is called by: stage first, then scene.</summary>
    public string? TargetName => targetStage?.Name ?? targetStageScene?.Name;
}
