using System.Collections;
using System.Globalization;
using System.Numerics;
using Loom.Graphics;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap.Objects;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// A maze of picture rooms inside one walk-map room. Each maze room shows its pictures and offers its exit
/// points as buttons: to another maze room, a map piece to take, a cliff (the walk ends badly) or the way out.
/// Entered by a door the maze starts in its room 1; a save made inside it goes on in the room it was made in.
/// Exit buttons are pooled across room changes, and each says in words where it leads; each way also stands as a
/// sign on the hedge, seen from anywhere in the maze room, so a player can walk up to it (the cliff's sign warns).
/// </summary>
[MistyHarbour.Story.Stage.WritesResult(MazeGamePlay.ResultKey)]
public sealed class MazeGamePlay : WalkMapGamePlay
{
    public enum Direction
    {
        None = 0,
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
    }

    public enum PointTypeEnum
    {
        Normal = 0,
        MapPoint = 1,
        BadEndPoint = 2,
        ExitPoint = 3,
    }

    /// <summary>One maze room: its number and its background picture's number (the foreground is the next one).</summary>
    public sealed class RoomData
    {
        public int roomId;
        public int roomTextureId;
        public MazeOutPoint[]? outPoints;
    }

    public const int MAX_ROOM_ID = 19;
    public const string RoomIDKey = "WMC5S1R2RoomId";
    public const string MapKeyPrefix = "WMC5S1Map";
    public const string ResultKey = "C6L2Result";
    private const string NeverJudge = RoomIDKey + " = 100";
    private const int MapPointKey = 4;
    private const string IconName = "Icon";

    public Image? imgBG;
    public Image? imgFG;
    public Image? imgMask;
    public InteractiveObjectPlus? mapInterPlus;
    public Image? imgMap;
    public RectTransform? roomDataRoot;
    public RectTransform? itemRoot;
    public RoomData[] roomDatas = [];
    public InteractiveItem? interactiveItemTemplate;

    /// <summary>Where the maze's pictures are found, and the picture number that has no foreground.</summary>
    public string roomPicturePrefix = "UIRes/C5S1R2Res/";
    public int noForegroundTextureId = 22;
    public string takeIcon = "UIRes/UI_icon/UI_take.png";
    public string directionIconPrefix = "UIRes/UI_icon/UI_Dir";
    public string mapPiecePrefix = "UIRes/ItemIcon/ditusuipian";

    /// <summary>What a way's prompt says, by its direction: up, down, left, right (a way with none says the first).</summary>
    [TextKey]
    public List<string> directionPromptKeys = ["maze_go_up", "maze_go_down", "maze_go_left", "maze_go_right"];

    /// <summary>What the prompt of a map piece and of the way out say.</summary>
    [TextKey]
    public string piecePromptKey = "maze_take_piece";
    [TextKey]
    public string exitPromptKey = "maze_way_out";

    /// <summary>What the cliff's prompt and sign say: that it is a drop, before the player takes it.</summary>
    [TextKey]
    public string cliffPromptKey = "maze_cliff_edge";

    /// <summary>The sign a way stands as (its children "Icon" and "Label" show its arrow and words), and the row signs hang in.</summary>
    public RectTransform? signTemplate;
    public RectTransform? signRoot;

    /// <summary>The tint of the plate of a sign that warns (the cliff's); the others' plates keep their own colour.</summary>
    public Loom.Color warningTint = Loom.Color.White;
    private const string PlateName = "Plate";

    /// <summary>0: the bad-end line, 1: the exit line; both spoken by the current role.</summary>
    [TextKey]
    public List<string> languageKeyList = ["糟糕掉落悬崖", "终于幸运地逃出了迷宫"];

    public RectTransform? curRoomRoot;
    public RoomData? curRoomData;
    public readonly Dictionary<int, MazeOutPoint> outPointDic = new();
    public readonly List<InteractiveItem> interactiveItemPool = new();
    public readonly List<InteractiveItem> usedInteractiveItemlist = new();

    private readonly List<RectTransform> signPool = new();
    private readonly List<RectTransform> usedSigns = new();
    private readonly Dictionary<string, AssetUser> pictureOwners = new(StringComparer.Ordinal);
    private bool started;

    /// <summary>The maze room a loaded save stands in; 0 for an entry by a door.</summary>
    private int resumeRoom;

    /// <summary>Buttons cloned from the template so far (the pool hands out the rest).</summary>
    public int ClonedButtons { get; private set; }

    /// <summary>
    /// Before the player is placed: an entry at the player's stored place (a loaded save) goes on in the maze room
    /// the save holds; any other entry starts over in room 1, whatever an earlier visit left in the store.
    /// </summary>
    public override void InitData()
    {
        base.InitData();
        var store = flowCtrl?.playerData;
        resumeRoom = 0;
        if (store == null)
            return;
        if (store.GetBool(WalkGameUtil.OverrideWalkMapPosKey))
        {
            var saved = store.GetFloat(RoomIDKey);
            if (saved >= 1f && saved <= roomDatas.Length && saved == MathF.Floor(saved))
                resumeRoom = (int)saved;
            else if (saved != 0f)
                MGLogger.LogError("MazeGamePlay: 存档里的迷宫房间号不对：" + saved.ToString(CultureInfo.InvariantCulture) + "，从第 1 个房间开始");
        }
        if (resumeRoom == 0)
            SetFloat(RoomIDKey, 1f);
    }

    public override void InitView()
    {
        base.InitView();
        started = false;
    }

    /// <summary>
    /// The room's first frame after entry shows maze room 1 with the player in its middle, or, for a loaded save,
    /// the room it was saved in with the player where the save left them.
    /// </summary>
    public override void UpdateLogic(float deltaTime)
    {
        base.UpdateLogic(deltaTime);
        if (started)
            return;
        started = true;
        ResetAll();
        var room = resumeRoom > 0 ? resumeRoom : 1;
        if (LoadRoom(room) && player != null && resumeRoom == 0)
            player.Visual.PosX = 0f;
        resumeRoom = 0;
    }

    public void SetFloat(string key, float value) => flowCtrl?.playerData?.SetFloat(key, value);

    public void OnBtnClick(MazeOutPoint? point)
    {
        if (point == null)
            return;
        MGLogger.Log("maze exit: " + point.Name + " " + point.pointTypeEnum);
        switch (point.pointTypeEnum)
        {
            case PointTypeEnum.Normal:
                StartRoutine(LoadRoomByPoint(point.targetPoint));
                break;
            case PointTypeEnum.MapPoint:
                var piece = point.parma.ToString(CultureInfo.InvariantCulture);
                SetFloat(MapKeyPrefix + piece, 1f);
                walkMap?.AddMapEvent("PlayGetItemNotice_" + MapKeyPrefix + piece);
                // Once the got-item page is closed the hero reads the piece: where it points the way on.
                if (!string.IsNullOrWhiteSpace(point.line))
                    walkMap?.AddMapEvent(WalkMap.CustomAvgPrefix + point.line);
                break;
            case PointTypeEnum.BadEndPoint:
                StartRoutine(PlayBadEndAni());
                break;
            case PointTypeEnum.ExitPoint:
                AskBeforeLeaving();
                break;
        }
    }

    public void ResetAll() => UnloadCurRoom();

    public void UnloadCurRoom()
    {
        foreach (var item in usedInteractiveItemlist)
        {
            item.data.interactableJudge = NeverJudge;
            item.data.interactable = false;
            item.SetBtnActive(false);
            interactiveItemPool.Add(item);
        }
        usedInteractiveItemlist.Clear();
        foreach (var sign in usedSigns)
        {
            sign.SceneObject.SetActive(false);
            signPool.Add(sign);
        }
        usedSigns.Clear();
        if (imgMask != null)
        {
            Tweens.Kill(imgMask);
            imgMask.Alpha = 0f;
        }
        if (mapInterPlus != null)
            mapInterPlus.visibleJudge = NeverJudge;
        outPointDic.Clear();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var owner in pictureOwners.Values)
            LoadManager.Unload(owner);
        pictureOwners.Clear();
    }

    /// <summary>Shows a maze room and its exit buttons; false (with a log line) for a room the content does not hold.</summary>
    private bool LoadRoom(int roomId)
    {
        if (roomId < 1 || roomId > roomDatas.Length || roomDataRoot == null || roomId > roomDataRoot.Transform.ChildCount)
        {
            MGLogger.LogError("MazeGamePlay: 没有第 " + roomId.ToString(CultureInfo.InvariantCulture) + " 个迷宫房间");
            return false;
        }
        curRoomData = roomDatas[roomId - 1];
        curRoomRoot = roomDataRoot.Transform.GetChild(roomId - 1).SceneObject.RectTransform;
        curRoomRoot?.SceneObject.SetActive(true);
        var texture = curRoomData.roomTextureId;
        Show(imgBG, roomPicturePrefix + texture.ToString(CultureInfo.InvariantCulture) + ".png", false);
        if (imgFG != null)
        {
            imgFG.SceneObject.SetActive(texture != noForegroundTextureId);
            if (texture != noForegroundTextureId)
                Show(imgFG, roomPicturePrefix + (texture + 1).ToString(CultureInfo.InvariantCulture) + ".png", false);
        }
        curRoomData.outPoints ??= curRoomRoot?.SceneObject.GetComponentsInChildren<MazeOutPoint>(includeInactive: true).ToArray() ?? [];
        var id = roomId.ToString(CultureInfo.InvariantCulture);
        foreach (var point in curRoomData.outPoints)
        {
            var isMap = point.pointTypeEnum == PointTypeEnum.MapPoint;
            var piece = point.parma.ToString(CultureInfo.InvariantCulture);
            var item = TakeButton();
            if (item == null)
                break;
            var rect = item.rectTransform;
            var templateRect = interactiveItemTemplate!.rectTransform;
            var y = templateRect.AnchoredPosition.Y;
            if (isMap)
            {
                if (mapInterPlus != null)
                    mapInterPlus.visibleJudge = MapKeyPrefix + piece + " = 0";
                Show(imgMap, mapPiecePrefix + piece + ".png", true);
                item.data.interactableJudge = RoomIDKey + " = " + id + " AND " + MapKeyPrefix + piece + " = 0";
                if (mapInterPlus?.SceneObject.RectTransform is { } mapRect)
                    mapRect.AnchoredPosition = new Vector2(point.LocalX, mapRect.AnchoredPosition.Y);
                Show(ButtonImage(item), takeIcon, false);
                Caption(item, piecePromptKey);
                outPointDic[MapPointKey] = point;
            }
            else
            {
                item.data.interactableJudge = RoomIDKey + " = " + id;
                var icon = directionIconPrefix + point.direction + ".png";
                var caption = CaptionOf(point);
                Show(ButtonImage(item), icon, false);
                Caption(item, caption);
                PutSign(point.LocalX, icon, caption, point.pointTypeEnum == PointTypeEnum.BadEndPoint);
                y = point.direction switch
                {
                    Direction.Down => -800f,
                    Direction.Left or Direction.Right => -400f,
                    _ => y,
                };
                outPointDic[(int)point.direction - 1] = point;
            }
            rect.AnchoredPosition = new Vector2(point.LocalX, y);
            rect.LocalRotation = Quaternion.Identity;
            StretchToItsEnd(item, isMap ? null : point);
            // The button, the prompt over the player and E all use the item, which hands the use to this point.
            item.SetUse(() => OnBtnClick(point));
        }
        SetFloat(RoomIDKey, roomId);
        return true;
    }

    /// <summary>
    /// A way to the left or the right is taken from its post out to the end of the room on its side, where a player
    /// walking that way comes to a stop, so its prompt shows and E takes it there too; its button stays over the post.
    /// Any other way (and the map piece) keeps the template's stretch round its post.
    /// </summary>
    private void StretchToItsEnd(InteractiveItem item, MazeOutPoint? point)
    {
        var rect = item.rectTransform;
        var template = interactiveItemTemplate!.rectTransform;
        var width = template.SizeDelta.X;
        var beyond = 0f;
        if (point is { direction: Direction.Left or Direction.Right } && RoomHalfWidth() is { } half)
            beyond = MathF.Max(0f, half - MathF.Abs(point.LocalX) - width * (1f - template.Pivot.X));
        var left = width * template.Pivot.X + (point?.direction == Direction.Left ? beyond : 0f);
        var stretch = width + beyond;
        rect.SizeDelta = new Vector2(stretch, template.SizeDelta.Y);
        rect.Pivot = new Vector2(left / stretch, template.Pivot.Y);
        if (item.interactiveBtn?.RectTransform is { } button
            && template.SceneObject.FindChild(button.SceneObject.Name)?.RectTransform is { } authored)
        {
            // Anchored to the middle of the stretch: moved back over the post.
            var x = authored.AnchoredPosition.X + (0.5f - template.Pivot.X) * width - (0.5f - rect.Pivot.X) * stretch;
            button.AnchoredPosition = new Vector2(x, authored.AnchoredPosition.Y);
        }
    }

    /// <summary>Half the width of the room's ground, the walk line standing at its middle; none without a room.</summary>
    private float? RoomHalfWidth() =>
        walkMap?.WalkLine?.SceneObject.Parent?.RectTransform is { } ground ? ground.SizeDelta.X / 2f : null;

    private string CaptionOf(MazeOutPoint point) => point.pointTypeEnum switch
    {
        PointTypeEnum.ExitPoint => exitPromptKey,
        PointTypeEnum.BadEndPoint when cliffPromptKey.Length > 0 => cliffPromptKey,
        _ => DirectionPrompt(point.direction),
    };

    /// <summary>Stands a way's sign on the hedge at the way's place, with its arrow and words.</summary>
    private void PutSign(float x, string icon, string caption, bool warns)
    {
        if (signTemplate == null || signRoot == null)
            return;
        RectTransform sign;
        if (signPool.Count > 0)
        {
            sign = signPool[0];
            signPool.RemoveAt(0);
        }
        else
        {
            sign = Loom.Content.SceneCloner.Clone(signTemplate.SceneObject, signRoot.SceneObject).RectTransform!;
        }
        sign.SceneObject.SetActive(true);
        usedSigns.Add(sign);
        sign.AnchoredPosition = new Vector2(x, signTemplate.AnchoredPosition.Y);
        Show(sign.SceneObject.FindDescendant(IconName)?.GetComponent<Image>(), icon, false);
        if (sign.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label && caption.Length > 0)
            label.Localize(caption);
        if (sign.SceneObject.FindDescendant(PlateName)?.GetComponent<Image>() is { } plate)
            plate.Color = warns ? warningTint : Loom.Color.White;
    }

    /// <summary>The signs standing in the maze room shown now.</summary>
    public IReadOnlyList<RectTransform> Signs => usedSigns;

    private InteractiveItem? TakeButton()
    {
        InteractiveItem item;
        if (interactiveItemPool.Count > 0)
        {
            item = interactiveItemPool[0];
            interactiveItemPool.RemoveAt(0);
        }
        else
        {
            if (interactiveItemTemplate == null || itemRoot == null)
            {
                MGLogger.LogError("MazeGamePlay: 没有出口按钮模板");
                return null;
            }
            item = Loom.Content.SceneCloner.Clone(interactiveItemTemplate.SceneObject, itemRoot.SceneObject).GetComponent<InteractiveItem>()!;
            ClonedButtons++;
            walkMap?.AddNewInteractiveItem(item);
        }
        item.SceneObject.SetActive(true);
        usedInteractiveItemlist.Add(item);
        return item;
    }

    /// <summary>The picture of a way's button: its icon when it has one (the button itself is the caption's plate), else its own.</summary>
    private static Image? ButtonImage(InteractiveItem item) =>
        item.interactiveBtn?.SceneObject.FindChild(IconName)?.GetComponent<Image>() ?? item.interactiveBtn?.SceneObject.GetComponent<Image>();

    private string DirectionPrompt(Direction direction)
    {
        var index = Math.Max(0, (int)direction - 1);
        return index < directionPromptKeys.Count ? directionPromptKeys[index] : directionPromptKeys.FirstOrDefault() ?? "";
    }

    /// <summary>The words under a way's arrow, in the player's language.</summary>
    private static void Caption(InteractiveItem item, string key)
    {
        if (item.interactiveBtn?.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label && key.Length > 0)
            label.Localize(key);
    }

    /// <summary>Shows a picture loaded under an owner of its own for that address, released with the room.</summary>
    private void Show(Image? image, string address, bool nativeSize)
    {
        if (image == null)
            return;
        if (!pictureOwners.TryGetValue(address, out var owner))
            pictureOwners[address] = owner = new AssetUser("Maze:" + address);
        var sprite = LoadManager.Load<Sprite>(address, owner);
        if (sprite == null)
            return;
        image.Sprite = sprite;
        if (nativeSize)
            image.SetNativeSize();
    }

    private IEnumerator LoadRoomByPoint(MazeOutPoint? targetPoint)
    {
        if (targetPoint == null)
            yield break;
        var name = targetPoint.SceneObject.Parent?.Name;
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var roomId) || roomId < 1 || roomId > roomDatas.Length)
        {
            MGLogger.LogError("MazeGamePlay: 出口指向的房间名不是房间号：" + name);
            yield break;
        }
        yield return PlayLoadingAni(true);
        ResetAll();
        if (LoadRoom(roomId) && player != null)
            player.Visual.PosX = targetPoint.LocalX;
        yield return PlayLoadingAni(false);
    }

    private IEnumerator PlayLoadingAni(bool isShow)
    {
        var page = walkMap?.WalkGame;
        if (isShow)
        {
            if (page != null)
                page.IsPlayAnimation = true;
            walkMap?.ShowWindow("Window_Loading");
            imgMask?.FadeTo(1f, 0.5f);
            yield return Toolkit.TimedWaits.WaitForSeconds(0.5f);
        }
        else
        {
            imgMask?.FadeTo(0f, 0.5f);
            yield return Toolkit.TimedWaits.WaitForSeconds(0.5f);
            walkMap?.HideWindow("Window_Loading");
            if (page != null)
                page.IsPlayAnimation = false;
        }
    }

    private IEnumerator PlayBadEndAni()
    {
        walkMap?.ShowWindow("Window_BadEnd");
        yield return GameStory.CorPlayLine(languageKeyList.Count > 0 ? languageKeyList[0] : "");
        walkMap?.AddMapEvent("SetFloat_" + ResultKey + "_1");
        walkMap?.AddMapEvent("SetFloat_WalkGameFinish_1");
        walkMap?.HideWindow("Window_BadEnd");
    }

    /// <summary>The words asked before the way out: it ends the night's walk; leave, or stay in the maze.</summary>
    public const string LeaveAskKey = "maze_exit_ends_walk";
    public const string LeaveKey = "maze_exit_leave";
    public const string StayKey = "maze_exit_stay";

    /// <summary>
    /// The way out ends the night's walk, and the other side routes with it: the player is asked
    /// first, and staying keeps them in the maze room where they stand.
    /// </summary>
    private void AskBeforeLeaving()
    {
        if (walkMap?.WalkGame?.Pages?.popupView is not { } popup)
        {
            StartRoutine(PassGame());
            return;
        }
        walkMap.StopPlayerMoving();
        popup.ShowTwoSelectionByKeys(LeaveAskKey, () => StartRoutine(PassGame()), LeaveKey, () => MGLogger.Log("maze exit: stayed"), StayKey);
    }

    private IEnumerator PassGame()
    {
        var store = flowCtrl?.playerData;
        if (store != null && !store.GetBool(MapKeyPrefix + "2") && !store.GetBool(MapKeyPrefix + "3"))
            AchievementService.Instance?.TryUnlockAchievement(Achievement.ACH_44);
        var page = walkMap?.WalkGame;
        if (page != null)
            page.IsPageViewPause = true;
        yield return GameStory.CorPlayLine(languageKeyList.Count > 1 ? languageKeyList[1] : "");
        walkMap?.AddMapEvent("SetFloat_WalkGameFinish_1");
        if (page != null)
            page.IsPageViewPause = false;
    }
}
