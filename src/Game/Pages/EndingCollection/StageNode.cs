using Loom;
using Loom.UI;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.Pages.EndingCollection;

/// <summary>
/// One stage, scene or ending of the collection: lit when the stage record holds it, and then a place a new
/// run can start from. A node with no target stays dark.
/// </summary>
public sealed class StageNode : Component
{
    public const string NoTargetName = "TARGET IS NULL!";

    public StageNodeData data = new();
    public Action<StageNode>? OnClick;
    public SceneObject? lockBackground;
    public SceneObject? stageBackground;
    public SceneObject? endingBackground;
    public SceneObject? storyContent;
    public SceneObject? curFlag;
    public SceneObject? stageNameBg;
    public Label? stageName;
    public SceneObject? endingTextBg;
    public Label? endingName;
    public Button? clickBtn;
    public Image? contentImage;
    public Image? endingImage;

    /// <summary>
    /// The format an ending card's bare title is shown in, the ending screens' own (<see cref="Endings.EndingScreen.TitleFormatKey"/>),
    /// so every ending reads alike; empty where the name's key is a whole ending title already.
    /// </summary>
    [TextKey]
    public string endingTitleFormat = "";

    /// <summary>
    /// The story place (a picture of "AvgStory/Background", without ".png") this scene card's picture is painted
    /// from, where the card does not show the place its scene's first lines stand over: a scene that plays no story
    /// line, or one whose subject is met elsewhere. Empty: the place the scene opens on (<see cref="SceneCardPictureCheck"/>).
    /// </summary>
    public string cardPlace = "";

    private bool isUnlocked;

    public bool IsUnlocked => isUnlocked;

    /// <summary>Lights the node from the stage record (the scene's key wins) and arms its click.</summary>
    public void Init(PlayerData stageSave)
    {
        ArgumentNullException.ThrowIfNull(stageSave);
        var key = data.UnlockKey;
        isUnlocked = key != null && stageSave.GetBool(key, false);
        RefreshContent();
        RefreshView(isUnlocked);
        if (clickBtn != null)
        {
            clickBtn.OnClick.SetOnlyListener(() =>
            {
                if (isUnlocked)
                    OnClick?.Invoke(this);
            });
        }
    }

    /// <summary>Locked: only the lock background. Lit: the stage parts, or the ending parts for an ending.</summary>
    public void RefreshView(bool unlocked)
    {
        var stage = unlocked && !data.isEnding;
        var ending = unlocked && data.isEnding;
        lockBackground?.SetActive(!unlocked);
        stageBackground?.SetActive(stage);
        storyContent?.SetActive(stage);
        curFlag?.SetActive(stage);
        stageNameBg?.SetActive(stage);
        stageName?.SceneObject.SetActive(stage);
        endingBackground?.SetActive(ending);
        endingTextBg?.SetActive(ending);
        endingName?.SceneObject.SetActive(ending);
    }

    /// <summary>Fills the picture and both names from the data, and names the node after its target.</summary>
    public void RefreshContent()
    {
        if (data.contentSprite != null)
        {
            var image = data.isEnding ? endingImage : contentImage;
            if (image != null)
                image.Sprite = data.contentSprite;
        }
        if (stageName != null)
            stageName.Localize(data.displayName);
        if (endingName != null)
        {
            if (data.isEnding && endingTitleFormat.Length > 0)
                Localizer_Lum_Text_Extension.LocalizeWithoutRefresh(endingName, endingTitleFormat).AddLocalArgs(data.displayName).Refresh();
            else
                endingName.Localize(data.displayName);
        }
        if (data.TargetName is { } target)
        {
            SceneObject.Name = data.displayName + "（" + target + "）";
        }
        else
        {
            SceneObject.Name = NoTargetName;
            Log.Error("target is null");
        }
    }

    /// <summary>The lit look, for checking a node's layout while authoring.</summary>
    public void RefreshViewForTest()
    {
        RefreshContent();
        RefreshView(true);
    }
}
