using System.Collections;
using Loom;
using Loom.Rendering.Targets;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MV.Avg;

namespace MistyHarbour.MiniGames.SlidingBlocks;

/// <summary>
/// A grid of blocks moved one cell at a time into free cells, by click or by drag. With
/// <see cref="mapRecordId"/> set the layout is kept in the player state after every move, so a half-solved
/// board is found again after a save and a reload; a board that starts solved reports its finish at once. By
/// keys, the arrows or Tab choose a block and Enter or Space slide it into the free cell beside it, on a click
/// board and a drag board alike.
/// </summary>
public sealed class KlotskiGame : GameContent
{
    public string mapRecordId = "";
    public int width;
    public int height;
    public RectTransform? container;
    public List<KlotskiItem> itemList = new();
    public bool isClickToMove;

    /// <summary>Played as the board comes right, while <see cref="GameContent.solvedMark"/> says so; the finish itself does not wait.</summary>
    public Loom.Audio.AudioClip? finishClip;

    private KlotskiItem? draggingItem;
    private KlotskiItem? movingItem;
    private GridCell movingPos;
    private bool gameFinish;
    private Routine? play;

    public override string GameName => GameNames.KlotskiGame;

    public Camera? uiCamera => GameManager.inst?.mainCamera;

    public bool IsFinished => gameFinish;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        Log.Info("StartGame");
        // A second start (a window shown again) replaces the running play, so no move is carried out twice.
        StopRoutine(play);
        if (movingItem != null)
        {
            // The cut move is undone on screen too: the block goes back to the cell it still holds.
            Tweens.Kill(movingItem.rectTransform);
            movingItem.RefreshPos();
        }
        draggingItem = null;
        movingItem = null;
        foreach (var item in itemList)
        {
            if (isClickToMove)
                item.onItemClick = OnItemClick;
            else
                item.onItemDragging = OnItemDragging;
            if (!item.isBlank)
            {
                var block = item;
                KeyCursor.Add(item.SceneObject, () => SlideByKey(block));
            }
        }
        if (!string.IsNullOrWhiteSpace(mapRecordId) && _playerData != null)
            ReadMap(_playerData.GetString(mapRecordId, ""));
        gameFinish = false;
        play = StartRoutine(CorGame());
    }

    /// <summary>A development start with no flow and no host.</summary>
    public void TestStart() => StartGame(null, null);

    /// <summary>The layout record of the blocks as they stand now.</summary>
    public string RecordMap()
    {
        var record = KlotskiRules.Record(itemList);
        MGLogger.Log(record);
        return record;
    }

    /// <summary>Puts the blocks where a layout record says; bad entries are logged and skipped.</summary>
    public void ReadMap(string? record)
    {
        foreach (var (name, cell) in KlotskiRules.ReadRecord(record, width, height, entry => MGLogger.LogError("parse error: " + entry)))
        {
            var item = itemList.Find(i => string.Equals(i.SceneObject.Name, name, StringComparison.Ordinal));
            if (item == null)
                continue;
            item.pos = cell;
            item.RefreshPos();
        }
    }

    /// <summary>Makes a step the pending move when it is legal.</summary>
    public bool TryMoveItem(KlotskiItem item, GridCell direction)
    {
        if (!KlotskiRules.CanMove(itemList, item, direction, width, height))
            return false;
        movingItem = item;
        movingPos = item.pos + direction;
        return true;
    }

    private void OnItemClick(KlotskiItem item, PointerEventData e) => SlideByKey(item);

    /// <summary>The block slides into a free cell beside it, if it has one and no move is under way.</summary>
    public void SlideByKey(KlotskiItem item)
    {
        if (movingItem != null || gameFinish || item.isBlank)
            return;
        if (KlotskiRules.ClickMove(itemList, item, width, height) is { } direction)
            TryMoveItem(item, direction);
        else
            Refuse(item);
    }

    private void OnItemDragging(KlotskiItem item, int state, PointerEventData e)
    {
        if (gameFinish)
            return;
        if (state == KlotskiItem.DragBegin)
        {
            draggingItem = item;
            return;
        }
        if (state != KlotskiItem.Dragging || draggingItem == null || movingItem != null || container == null)
            return;
        if (!container.ScreenPointToLocal(e.Position, out var local))
            return;
        var offset = local - item.rectTransform.AnchoredPosition;
        if (KlotskiRules.DragStep(offset.X, offset.Y, draggingItem.cellWidth, draggingItem.cellHeight) is { } step)
            TryMoveItem(draggingItem, step);
    }

    private IEnumerator CorGame()
    {
        var solved = KlotskiRules.IsSolved(itemList, width);
        while (true)
        {
            if (solved)
            {
                gameFinish = true;
                solvedMark?.SetActive(true);
                if (finishClip != null)
                    SoundPlayer.instance?.PlaySound(finishClip);
                _onFinish?.Invoke(null);
                Log.Info("gameFinish");
                yield break;
            }
            if (movingItem == null)
            {
                yield return null;
                continue;
            }
            var item = movingItem;
            yield return item.CorMoveTo(movingPos);
            item.pos = movingPos;
            movingItem = null;
            if (!string.IsNullOrWhiteSpace(mapRecordId))
                _playerData?.SetString(mapRecordId, RecordMap());
            solved = KlotskiRules.IsSolved(itemList, width);
        }
    }

    /// <summary>Authoring: lays the blocks out row by row on the board's grid and names them "{column}-{row}".</summary>
    public void RefreshItemPos()
    {
        if (container == null || width <= 0 || height <= 0)
            return;
        var size = container.Rect.Size;
        for (var r = 0; r < height; r++)
        {
            for (var c = 0; c < width; c++)
            {
                var index = width * r + c;
                if (index >= itemList.Count)
                    return;
                var item = itemList[index];
                item.pos = new GridCell(c, r);
                item.cellWidth = size.X / width;
                item.cellHeight = size.Y / height;
                item.containerWidth = width;
                item.containerHeight = height;
                item.RefreshPos();
                item.SceneObject.Name = FormattableString.Invariant($"{c}-{r}");
            }
        }
    }

    /// <summary>Authoring: the solved layout is the list laid out row by row.</summary>
    public void RefreshCorrectPos()
    {
        for (var i = 0; i < itemList.Count; i++)
            itemList[i].correctPos = i;
    }

    /// <summary>Authoring: asks for a random step of the first unjudged block.</summary>
    public void RandomMove()
    {
        var blank = itemList.Find(i => i.correctPos == -1);
        if (blank != null)
            TryMoveItem(blank, new GridCell(RandomSource.Range(-1, 2), RandomSource.Range(-1, 2)));
    }
}
