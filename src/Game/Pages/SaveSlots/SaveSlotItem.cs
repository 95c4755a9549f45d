using Loom;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Stage;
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
    [TextKey]
    public const string StageAndSceneKey = "存档名-章节与场景";
    [TextKey]
    public const string AutoSaveKey = "存档名-自动存档";

    /// <summary>The row of a file that holds no save (kept aside when the page read it).</summary>
    [TextKey]
    public const string DamagedKey = "存档-已损坏";

    /// <summary>A save's moment in the language's own order: {0} year, {1} month, {2} day, {3} hour, {4} minute, {5} the month's short English name.</summary>
    [TextKey]
    public const string SaveTimeFormatKey = "存档时间格式";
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

    /// <summary>The file was there but held no save: a load from this row only tells the player so.</summary>
    public bool isDamaged;
    public string saveFileName = "";
    public PlayerData? playerData;

    public Button Button => slotBtn ?? throw new InvalidOperationException("the save row has no button: " + SceneObject.Name);

    /// <summary>Shows the file: an empty row, or the save's stage and scene names and its save time.</summary>
    public void RefreshView(string saveFileName, bool isSaveMode)
    {
        this.saveFileName = saveFileName;
        isDamaged = false;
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
        if (SaveLoadManager.ReadProgress(saveFileName, out var store) == ProgressRead.Unreadable)
        {
            ShowDamaged();
            return;
        }
        playerData = store;
        SetPlain(slotText, Named(TitleOf(playerData)));
        ShowTime(timeText, playerData.GetString(SaveLoadManager.SaveTimeKey, ""));
    }

    /// <summary>Shows the row as a damaged save: its file was there and held none.</summary>
    public void ShowDamaged()
    {
        hasSaveData = true;
        isDamaged = true;
        playerData = null;
        SetPlain(slotText, Named(Localised(DamagedKey)));
        SetPlain(timeText, "");
    }

    /// <summary>The automatic save's row says it is the automatic save.</summary>
    private string Named(string title) =>
        saveFileName == SaveLoadManager.DefaultSaveFileName ? Format(AutoSaveKey, title).TrimEnd(' ', ':', '：') : title;

    /// <summary>
    /// The save's stamp in the current language's order of day, month and year, following a change of language; a
    /// stamp that reads as no moment shows as it was written.
    /// </summary>
    public static void ShowTime(Label? label, string stamp)
    {
        if (label == null)
            return;
        if (!TryReadStamp(stamp, out var moment))
        {
            SetPlain(label, stamp);
            return;
        }
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        label.Localize(SaveTimeFormatKey, moment.Year.ToString(invariant), moment.Month.ToString(invariant), moment.Day.ToString(invariant),
            moment.Hour.ToString("00", invariant), moment.Minute.ToString("00", invariant), moment.ToString("MMM", invariant));
    }

    /// <summary>The moment of a save's stamp (<see cref="SaveStamp.TryRead"/>).</summary>
    public static bool TryReadStamp(string stamp, out DateTime moment) => SaveStamp.TryRead(stamp, out moment);

    /// <summary>
    /// The stage's display name, and with it where the save was made: the place the saving page wrote (the home,
    /// a map), else the scene's name when it has one; in the language's words. Empty for a stage the game no
    /// longer has.
    /// </summary>
    private static string TitleOf(PlayerData save)
    {
        var content = GameManager.inst?.dataDefine;
        if (content == null)
            return "";
        content.GetStageByName(save.GetString(StageNameKey, ""), save.GetString(SceneNameKey, ""), out var stage, out var scene);
        var title = stage == null || string.IsNullOrEmpty(stage.displayName) ? "" : Localised(stage.displayName);
        var place = RoomOfAnEarlierSave(save, scene, save.GetString(SaveLoadManager.SavePlaceKey, ""));
        if (string.IsNullOrWhiteSpace(place) && scene != null)
            place = scene.displayName;
        if (!string.IsNullOrWhiteSpace(place))
            title = title.Length == 0 ? Localised(place) : Format(StageAndSceneKey, title, Localised(place));
        return title;
    }

    /// <summary>
    /// Earlier builds named a save made in a room by its map alone; when the save stands in a walk (its scene is
    /// one, its place a walk map's name, and it returns to the player's place in a room that has a name of its
    /// own), the room names it.
    /// </summary>
    private static string RoomOfAnEarlierSave(PlayerData save, StageScene? scene, string place)
    {
        var maps = GameManager.inst?.mapDirectory;
        if (maps == null || scene is not { pageViewType: StagePageViewType.WalkGame } || string.IsNullOrWhiteSpace(place)
            || !save.GetBool(WalkMapEntry.OverrideWalkMapPosKey))
            return place;
        var own = maps.GetRoomPlaceName(WalkMapEntry.Parse(save.GetString(WalkMapEntry.WalkMapDataKey, "")).RoomId);
        var walkMap = maps.GetAllSceneId().Select(maps.GetSceneConfigData)
            .Any(map => map is { sceneType: not SceneType.HomeScene } && map.mapName == place);
        return own.Length > 0 && walkMap ? own : place;
    }

    private static string Format(string key, params string[] parts)
    {
        var format = Localised(key);
        for (var i = 0; i < parts.Length; i++)
            format = format.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", parts[i], StringComparison.Ordinal);
        return format;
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
