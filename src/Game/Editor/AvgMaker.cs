using System.Globalization;
using Loom;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>
/// The story editor: opens a story project folder, lists its nodes as rows, adds, deletes and marks nodes, hands
/// the selected one to the edit windows, saves the story file, audits the project's pictures and sounds, and
/// test-plays the story in memory on the game's own story screen, on a store of its own that no save file sees.
/// </summary>
public sealed class AvgMaker : Component
{
    public const string ImportTableTitle = "导入表格";
    public const string ImportTableUnavailable = "非编辑器模式下不可用";

    public static AvgMaker? instance;

    public AvgPlayer? avgPlayer;
    public SceneObject? editorHeadPanel;
    public SceneObject? playerHeadPanel;

    /// <summary>Opaque ground under the story screen while it plays, so nodes without a background hide the editor.</summary>
    public SceneObject? playBackdrop;
    public Label? projectNameText;
    public Button? createNewProjectBtn;
    public Button? openNewProjectBtn;
    public Button? saveBtn;
    public Button? playBtn;
    public Button? playFromCurrentBtn;
    public Button? stopPlayBtn;
    public Button? runtimePlayerDataEditorBtn;
    public Button? checkAssetsBtn;

    /// <summary>The table import button: the import lives in the engine's editor, so here it only says so.</summary>
    public Button? importTableBtn;
    public Button? openProjectDirBtn;
    public CreateProjectPopupView? createProjectPopupView;
    public InfoPanel? infoPanel;
    public StoryData? storyData;
    public RectTransform? editorNodeParent;
    public EditorNodeItem? editorNodeItemTemplate;
    public List<EditorNodeItem>? editorNodeItemList = new();
    public List<EditorNodeRenderData> editorNodeRenderDataList = new();
    public DialogueEditWindow? dialogueEditWindow;
    public OptionEditWindow? optionEditWindow;
    public JumpEditWindow? jumpEditWindow;
    public PlayerDataEditPanel? playerDataEditPanel;
    public DetailWindow? detailWindow;
    public Button? addDialogueBtn;
    public Button? addOptionBtn;
    public Button? addJumpJudgeBtn;
    public Button? deleteBtn;
    public Button? setEndBtn;
    public DataDefine? dataDefine;
    public TextAsset? testText;
    public SpeakerStyleTable? speakerStyles;

    /// <summary>The folder to open first (the command line's); none takes the last opened or the default project.</summary>
    [NotSerialized]
    public string? startProjectPath;

    /// <summary>Where the game's shipped content is read (its language tables for the asset check); set by the editor scene.</summary>
    [NotSerialized]
    public Loom.Content.IAssetResolver? contentResolver;

    private readonly PlayerData playerData = new();

    /// <summary>The open project's story file, its language sources and the texts its story showed before.</summary>
    private readonly StoryProjectFile projectFile = new();
    private EditorNodeRenderData? curSelectedNode;
    private bool isPlayMode;

    /// <summary>The editor's own run state: every test play starts from a copy of the new-game state in it.</summary>
    public PlayerData PlayerData => playerData;

    /// <summary>The developer routines over the open story, invoked by hand.</summary>
    public EditorDeveloperRoutines Developer => new(this);

    /// <inheritdoc cref="EditorDeveloperRoutines.ReadTestJson"/>
    public void ReadTestJson() => Developer.ReadTestJson();

    /// <inheritdoc cref="EditorDeveloperRoutines.CopyDataToBundleFolder"/>
    public bool CopyDataToBundleFolder(string packagedStory) => Developer.CopyDataToBundleFolder(packagedStory);

    /// <inheritdoc cref="EditorDeveloperRoutines.TestInject"/>
    public void TestInject() => Developer.TestInject();

    public EditorNodeRenderData? CurSelectedNode
    {
        get => curSelectedNode;
        set
        {
            if (curSelectedNode != null)
                curSelectedNode.isSelected = false;
            curSelectedNode = value;
            if (value != null)
            {
                value.isSelected = true;
                Log.Info("CurSelectedNode=>[" + value.index.ToString(CultureInfo.InvariantCulture) + "]" + value.storyNodeData?.id);
            }
            else
            {
                Log.Info("CurSelectedNode=>Null");
            }
            ShowStoryNode(value);
            foreach (var item in editorNodeItemList ?? [])
                item.RefreshSelectView();
        }
    }

    public bool IsPlayMode
    {
        get => isPlayMode;
        set
        {
            isPlayMode = value;
            editorHeadPanel?.SetActive(!value);
            playerHeadPanel?.SetActive(value);
            playBackdrop?.SetActive(value);
            if (avgPlayer != null)
            {
                // Deactivating the player's object also ends the segment it was telling.
                avgPlayer.StopPlay();
                avgPlayer.SceneObject.SetActive(value);
            }
        }
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        AssetUtil.FilePicker ??= new FileChooserPicker(SceneObject);
        Init(StartFolder(startProjectPath));
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// The folder given, else the last opened project while it still exists (a vanished one is not made anew),
    /// else the default project.
    /// </summary>
    public static string StartFolder(string? given) => StoryProjectFile.StartFolder(given);

    public void Init(string projectPath)
    {
        Log.Info("初始化项目:" + projectPath);
        AvgPlayer.IsPlayerMode = false;
        storyData = null;
        try
        {
            AssetUtil.Init(projectPath, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("项目无法打开: " + projectPath + " " + e.Message);
            infoPanel?.Show("项目无法打开", projectPath + "\r\n" + e.Message);
        }
        if (projectNameText != null)
            projectNameText.Text = AssetUtil.ProjectPath;
        openNewProjectBtn?.OnClick.SetOnlyListener(OpenNewProject);
        createNewProjectBtn?.OnClick.SetOnlyListener(CreateNewProject);
        saveBtn?.OnClick.SetOnlyListener(SaveData);
        playBtn?.OnClick.SetOnlyListener(PlayStory);
        playFromCurrentBtn?.OnClick.SetOnlyListener(PlayStoryFromCurrent);
        stopPlayBtn?.OnClick.SetOnlyListener(StopPlayStory);
        runtimePlayerDataEditorBtn?.OnClick.SetOnlyListener(OpenRuntimePlayerDataEditor);
        openProjectDirBtn?.OnClick.SetOnlyListener(OpenProjectDir);
        checkAssetsBtn?.OnClick.SetOnlyListener(CheckAssets);
        importTableBtn?.OnClick.SetOnlyListener(ImportTable);
        addDialogueBtn?.OnClick.SetOnlyListener(OnClickAddDialogueBtn);
        addOptionBtn?.OnClick.SetOnlyListener(OnClickAddOptionBtn);
        addJumpJudgeBtn?.OnClick.SetOnlyListener(OnClickAddJumpJudgeBtn);
        deleteBtn?.OnClick.SetOnlyListener(OnClickDeleteBtn);
        setEndBtn?.OnClick.SetOnlyListener(OnClickSetEndBtn);
        createProjectPopupView?.Hide();
        CurSelectedNode = null;
        ShowStoryNode(null);
        IsPlayMode = false;
        OpenProject();
    }

    /// <summary>
    /// Reads the story file. One that cannot be read or parsed is shown to the author and leaves no story open,
    /// so a save is refused and the file on disk is never replaced by an empty story.
    /// </summary>
    public void OpenProject()
    {
        storyData = projectFile.Open(out var fault);
        if (fault != null)
            infoPanel?.Show("故事文件无法读取", AssetUtil.StoryJsonPath + "\r\n" + fault);
        RefreshStoryNodeList();
        if (editorNodeRenderDataList.Count > 0)
            CurSelectedNode = editorNodeRenderDataList[0];
    }

    public void SaveData()
    {
        // A field still being typed in ends its edit first, so its text is saved too.
        EventSystem.Current.SetSelected(null);
        projectFile.Save(storyData);
    }

    public void OpenNewProject()
    {
        if (AssetUtil.FilePicker == null)
        {
            Log.Error("没有可用的文件选择框");
            return;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        AssetUtil.FilePicker.Pick(new FilePickRequest("Folders", [], "", "User", home, AssetUtil.DefaultProjectFolder, "Load", "Select", PickFolder: true), paths =>
        {
            if (paths.Count > 0)
                Init(paths[0]);
        });
    }

    public void CreateNewProject()
    {
        if (createProjectPopupView == null)
            return;
        createProjectPopupView.validate = name => ProjectNames.Resolve(name, AssetUtil.DefaultProjectFolder, out var reason) == null ? reason : null;
        createProjectPopupView.Show(name =>
        {
            var folder = ProjectNames.Resolve(name, AssetUtil.DefaultProjectFolder, out _);
            if (folder != null)
                Init(folder);
        });
    }

    public void OpenProjectDir() => Application.OpenFolder(AssetUtil.ProjectPath);

    public void CheckAssets()
    {
        if (storyData == null)
        {
            Log.Error("当前未加载storyData!");
            return;
        }
        var report = projectFile.Report(storyData, contentResolver);
        Log.Info(report);
        Clipboard.SetText(report);
        infoPanel?.Show(AssetReport.Title, report);
    }

    public void PlayStory() => Play(0);

    public void PlayStoryFromCurrent()
    {
        var position = curSelectedNode == null ? 0 : Math.Max(0, editorNodeRenderDataList.IndexOf(curSelectedNode));
        Log.Info("从节点播放: " + position.ToString(CultureInfo.InvariantCulture));
        Play(position);
    }

    public void StopPlayStory() => IsPlayMode = false;

    public void OpenRuntimePlayerDataEditor() => playerDataEditPanel?.Show(playerData);

    /// <summary>Tables are imported only inside the engine's own editor; here the author is told so.</summary>
    public void ImportTable()
    {
        MGLogger.LogError(ImportTableUnavailable);
        infoPanel?.Show(ImportTableTitle, ImportTableUnavailable);
    }

    public void OnClickAddDialogueBtn() => InsertStoryNodeData(curSelectedNode, StoryNodeType.Dialogue);

    public void OnClickAddOptionBtn() => InsertStoryNodeData(curSelectedNode, StoryNodeType.Option);

    public void OnClickAddJumpJudgeBtn() => InsertStoryNodeData(curSelectedNode, StoryNodeType.Jump);

    public void OnClickItem(EditorNodeRenderData row) => CurSelectedNode = row;

    public void SetCallback(EditorNodeRenderData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        row.onClickItem = OnClickItem;
    }

    public void ShowStoryNode(EditorNodeRenderData? row)
    {
        dialogueEditWindow?.ShowStoryNode(row);
        optionEditWindow?.ShowStoryNode(row);
        jumpEditWindow?.ShowStoryNode(row);
        detailWindow?.ShowStoryNode(row);
    }

    public void OnClickSetEndBtn()
    {
        if (curSelectedNode?.storyNodeData is not { } node)
            return;
        node.isEnd = !node.isEnd;
        Log.Info(node.id + "设置为结束节点" + (node.isEnd ? "True" : "False"));
        curSelectedNode.editorNodeItem?.RefreshView();
    }

    public void OnClickDeleteBtn()
    {
        if (curSelectedNode?.storyNodeData is not { } node || storyData == null)
            return;
        storyData.storyNodeDataList.Remove(node);
        CurSelectedNode = null;
        RefreshStoryNodeList();
    }

    /// <summary>
    /// Adds a node after the given row (at the top without one) and selects it. A line or a choice takes the row's
    /// look; a choice after a line takes the line's speaker, pictures and figure, so the figure stays on screen.
    /// </summary>
    public void InsertStoryNodeData(EditorNodeRenderData? row, StoryNodeType type)
    {
        if (storyData == null)
        {
            Log.Error("当前未加载storyData!");
            return;
        }
        var position = InsertPosition(row?.index, storyData.storyNodeDataList.Count);
        var node = new StoryNodeData { type = type };
        if (type != StoryNodeType.Jump && row?.storyNodeData is { } previous)
        {
            node.CopyData(previous);
            if (type == StoryNodeType.Option && previous.type == StoryNodeType.Dialogue)
                node.optionViewData.CopyLookOf(previous.dialogueData);
        }
        Log.Info("插入位置: " + position.ToString(CultureInfo.InvariantCulture));
        if (storyData.storyNodeDataList.Count == 0)
            storyData.storyNodeDataList.Add(node);
        else
            storyData.storyNodeDataList.Insert(position, node);
        RefreshStoryNodeList();
        CurSelectedNode = editorNodeRenderDataList[position];
    }

    /// <summary>After the row when one is given, else the top; never past the end of the list.</summary>
    public static int InsertPosition(int? rowIndex, int count) => Math.Clamp(rowIndex is { } i ? i + 1 : 0, 0, count);

    public void RefreshStoryNodeList()
    {
        editorNodeRenderDataList.Clear();
        var nodes = storyData?.storyNodeDataList ?? [];
        for (var i = 0; i < nodes.Count; i++)
            editorNodeRenderDataList.Add(new EditorNodeRenderData { storyNodeData = nodes[i], index = i, onClickItem = OnClickItem });
        if (editorNodeItemTemplate == null)
            return;
        EditorRows.Fill(editorNodeRenderDataList, editorNodeItemTemplate, ref editorNodeItemList, editorNodeParent, (item, entry) =>
        {
            item.SetData(entry);
            entry.editorNodeItem = item;
        });
    }

    /// <summary>Plays the story held in memory from a position, on a fresh copy of the new-game state.</summary>
    private void Play(int position)
    {
        if (storyData == null || avgPlayer == null)
        {
            Log.Error("当前未加载storyData!");
            return;
        }
        EventSystem.Current.SetSelected(null);
        IsPlayMode = true;
        if (dataDefine != null)
            playerData.CopyFrom(dataDefine.originPlayerData);
        else
            playerData.Clear();
        avgPlayer.PlayStory(storyData, Math.Min(position, Math.Max(0, storyData.storyNodeDataList.Count - 1)), playerData);
    }
}
