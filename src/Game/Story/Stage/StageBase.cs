using Loom.Content;
using MV.Avg;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// One stage of the story graph: a stage line or a free stage. Its asset name is its identity and the key under
/// which reaching it is recorded.
/// </summary>
public abstract partial class StageBase : DataAsset, IStageProgressKey
{
    [TextKey]
    public string displayName = "";

    /// <summary>
    /// The text key of the chapter title the stage plays in, one of the game content's chapter titles; a free stage
    /// between two chapters leaves it empty.
    /// </summary>
    public string chapterTitle = "";

    public string Key => Name;

    /// <summary>Applies the stage's actions without playing it.</summary>
    public virtual void FastGo(MistyHarbour.Story.Flow.FlowCtrl flowCtrl) => Loom.Log.Error("should override!");

    /// <summary>The stages this one can jump to, in the order its jump conditions name them (none skipped).</summary>
    public abstract IEnumerable<StageBase?> JumpTargets { get; }

    /// <summary>Does nothing; kept for the developer tools that call it.</summary>
    public static void ForceSaveProgress()
    {
    }
}
