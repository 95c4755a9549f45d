using Loom;
using Loom.UI;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit.Waits;
using MV.Avg;

namespace MistyHarbour.Pages.SaveSlots;

/// <summary>One row of the save page: the file it shows, and that file's stage, scene and save time.</summary>
public sealed class SaveSlotItem : Component, IButtonHolder
{
    [TextKey]
    public const string EmptySlotKey = "空存档";
    public const string StageNameKey = "CurrentStageName";
    public const string SceneNameKey = "CurrentStageSceneName";

    public Button? slotBtn;
    public Label? slotText;
    public Label? timeText;
    public SceneObject? saveBg;
    public SceneObject? emptyBg;
    public Color saveTextColor = Color.White;
    public Color emptyTextColor = Color.White;
    public bool hasSaveData;
    public string saveFileName = "";
    public PlayerData? playerData;

    public Button Button => slotBtn ?? throw new InvalidOperationException("the save row has no button: " + SceneObject.Name);

    /// <summary>Shows the file: an empty row, or the save's stage and scene names and its save time.</summary>
    public void RefreshView(string saveFileName, bool isSaveMode)
    {
        this.saveFileName = saveFileName;
        hasSaveData = SaveLoadManager.HasSaveData(saveFileName);
        saveBg?.SetActive(hasSaveData);
        emptyBg?.SetActive(!hasSaveData);
        var colour = hasSaveData ? saveTextColor : emptyTextColor;
        if (slotText != null)
            slotText.Color = colour;
        if (timeText != null)
            timeText.Color = colour;
        if (!hasSaveData)
        {
            playerData = null;
            slotText?.Localize(EmptySlotKey);
            SetPlain(timeText, "");
            return;
        }
        playerData = SaveLoadManager.LoadProgress(saveFileName);
        SetPlain(slotText, TitleOf(playerData));
        SetPlain(timeText, playerData.GetString(SaveLoadManager.SaveTimeKey, ""));
    }

    /// <summary>The stage's display name, then "_" and the scene's when it has one; empty for a stage the game no longer has.</summary>
    private static string TitleOf(PlayerData save)
    {
        var content = GameManager.inst?.dataDefine;
        if (content == null)
            return "";
        content.GetStageByName(save.GetString(StageNameKey, ""), save.GetString(SceneNameKey, ""), out var stage, out var scene);
        var title = stage == null || string.IsNullOrEmpty(stage.displayName) ? "" : Localised(stage.displayName);
        if (scene != null && !string.IsNullOrWhiteSpace(scene.displayName))
            title += "_" + Localised(scene.displayName);
        return title;
    }

    private static string Localised(string key) => LocalizationMgr.GetText(key) ?? key;

    private static void SetPlain(Label? label, string text)
    {
        if (label == null)
            return;
        label.ClearLocalize();
        label.Text = text;
    }
}
