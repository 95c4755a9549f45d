using Loom;
using Loom.Audio;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>
/// A picture cut into tiles that start turned (or mirrored); each tap turns one, and the picture is whole when
/// every tile looks right: a symmetric tile is right in every turn that looks the same. The container's grid must
/// fill from the lower left, as the cut counts rows from the bottom of the picture. The whole picture shows the
/// solved mark, plays the finish sound and reports after a second.
/// </summary>
public sealed class WireConnectGame : GameContent
{
    public Texture2D? originTexture;
    public List<Texture2D> textureList = new();
    public bool autoCutTexture;
    public int rowCount;
    public int colCount;
    public GridLayoutGroup? container;
    public WireConnectItem? itemTemplate;
    public bool useMirror;
    public AudioClip? finishClip;

    private RendererManager<WireConnectData, WireConnectItem>? itemManager;
    private readonly List<WireConnectData> dataList = new();
    private bool isGameRunning;
    private bool isInited;

    public override string GameName => GameNames.WireConnectGame;

    public IReadOnlyList<WireConnectData> Tiles => dataList;

    public IReadOnlyList<WireConnectItem> Items => itemManager?.itemList ?? [];

    /// <summary>True once the picture is whole.</summary>
    public bool IsSolved => isInited && !isGameRunning && dataList.Count > 0;

    /// <summary>Cuts and lays out the tiles ahead, so the board never shows empty while its page fades in.</summary>
    public override void Prepare()
    {
        if (!isInited)
        {
            solvedMark?.SetActive(false);
            Init();
        }
    }

    /// <summary>The tiles laid out ahead take taps from here on, while the picture is not yet whole.</summary>
    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        Prepare();
        if (isGameRunning && itemManager != null)
        {
            foreach (var item in itemManager.itemList)
                item.Enabled = true;
        }
    }

    private void Init()
    {
        isInited = true;
        Log.Info("Init");
        isGameRunning = true;
        if (container == null || itemTemplate == null)
        {
            Log.Error("WireConnectGame " + SceneObject.Name + ": no container or tile template; nothing to play");
            return;
        }
        var grid = container.SceneObject;
        for (var i = grid.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(grid.GetChild(i));
        if (colCount > 0 && rowCount > 0 && grid.RectTransform is { } rect)
            container.CellSize = new System.Numerics.Vector2(rect.Rect.Width / colCount, rect.Rect.Height / rowCount);
        dataList.Clear();
        for (var i = 0; i < rowCount; i++)
        {
            for (var j = 0; j < colCount; j++)
            {
                var index = j + i * colCount;
                var texture = autoCutTexture ? originTexture : index < textureList.Count ? textureList[index] : null;
                var lookAlike = TileLooks.LookAlikeTurns(texture, TileTurn.UvRect(j, i, colCount, rowCount, autoCutTexture), useMirror);
                dataList.Add(new WireConnectData
                {
                    ix = j,
                    iy = i,
                    row = rowCount,
                    col = colCount,
                    dir = StartTurn(RandomSource.Range(1, 4), lookAlike),
                    lookAlikeTurns = lookAlike,
                    texture = texture,
                    autoCutTexture = autoCutTexture,
                    onRotate = OnItemRotate,
                    useMirror = useMirror,
                });
            }
        }
        itemManager = new RendererManager<WireConnectData, WireConnectItem>(itemTemplate, grid.Transform);
        itemManager.SetDataList(dataList);
        // Laid out ahead, the tiles wait for the game to start before they turn.
        KeyCursor.Clear();
        foreach (var item in itemManager.itemList)
            item.Enabled = false;
        // The keyboard's cursor starts at the top left, as the picture is read: row by row from the top, each from
        // the left. (Loops, not a sort by keys: a sort keyed by numbers is code compiled in the frame that first
        // runs it, the lamp room's first.)
        for (var row = rowCount - 1; row >= 0; row--)
        {
            for (var column = 0; column < colCount; column++)
            {
                if (ItemAt(column, row) is { } item)
                    KeyCursor.Add(item.SceneObject, item.TurnByKey);
            }
        }
    }

    private WireConnectItem? ItemAt(int column, int row)
    {
        foreach (var item in itemManager!.itemList)
        {
            if (item.Data is { } data && data.ix == column && data.iy == row)
                return item;
        }
        return null;
    }

    /// <summary>Development: puts every tile right and binds the list again.</summary>
    public void ResetAllRotate()
    {
        foreach (var data in dataList)
            data.dir = 0;
        itemManager?.SetDataList(dataList);
    }

    /// <summary>
    /// The drawn start turn, moved on to the next turn that looks wrong when it happens to look right, so every
    /// tile that can look wrong starts so; a tile that looks the same in every turn keeps the drawn one.
    /// </summary>
    public static int StartTurn(int drawn, int lookAlikeTurns)
    {
        for (var step = 0; step < 3; step++)
        {
            var dir = 1 + (drawn - 1 + step) % 3;
            if (!TileLooks.LooksRight(dir, lookAlikeTurns))
                return dir;
        }
        return drawn;
    }

    private void OnItemRotate()
    {
        if (!isGameRunning || !dataList.TrueForAll(d => d.LooksRight))
            return;
        isGameRunning = false;
        if (itemManager != null)
        {
            foreach (var item in itemManager.itemList)
                item.Enabled = false;
        }
        Log.Info("游戏完成");
        KeyCursor.Withdraw();
        solvedMark?.SetActive(true);
        StartRoutine(CorFinish(finishClip, 1f));
    }
}
