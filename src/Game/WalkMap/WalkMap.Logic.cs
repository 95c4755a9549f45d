using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;
using MV.Avg;

namespace MistyHarbour.WalkMap;

public sealed partial class WalkMap
{
    private static bool InputEnabled => GameManager.inst?.EnableInput == true;

    /// <summary>
    /// One frame of the room. The keys need input to be on; the camera, the item choice, the figures, contact
    /// and the heartbeat run whenever the page steps the room, until the player is dead.
    /// </summary>
    public void UpdateLogic(float deltaTime)
    {
        gamePlay?.UpdateLogic(deltaTime);
        // A dead player's room stands still: no monster walks on or touches it through the fail animation.
        if (player is { IsDead: true })
            return;
        if (InputEnabled && player != null)
            ReadKeys(player);
        CameraOnTarget(false, deltaTime);
        lightMask?.RefreshRect();
        var item = GetInteractiveItem();
        if (player != null)
        {
            foreach (var interactive in objectList)
                interactive.OnPlayerPosChange(player.Visual.PosX);
        }
        CurrentItem = item;
        RefreshStandingPrompts();
        PlaceShownPrompts();
        player?.UpdateLogic();
        foreach (var monster in monsterList.ToList())
            monster.UpdateLogic();
        CheckMonsterHit();
    }

    private void ReadKeys(Player figure)
    {
        var direction = 0;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A))
        {
            direction = -1;
            clickWalkTarget = null;
        }
        // Tab follows the bag button: only in rooms that offer the bag.
        if (Input.GetKeyUp(Key.Tab) && walkGame is { CurRoomConfigData.showBag: true })
            walkGame.OnClick_BagBtn();
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D))
        {
            direction += 1;
            clickWalkTarget = null;
        }
        else if (Input.GetKeyUp(Key.E))
        {
            PressShownPrompt(figure);
        }
        if (figure.CanRun)
            figure.IsRunning = Input.GetKey(Key.LeftShift);
        if (clickWalkTarget is { } target)
            figure.WalkTo(target);
        else if (direction > 0)
            figure.WalkTowards(true);
        else if (direction < 0)
            figure.WalkTowards(false);
        else
            figure.Stand();
    }

    /// <summary>A click on the room sends the player to the clicked place on the walk line.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (GameManager.inst == null || !InputEnabled || content == null)
            return;
        if (content.ScreenPointToLocal(e.Position, out var local))
            clickWalkTarget = local.X;
    }

    /// <summary>Follows the focus figure, never scrolling past the room's edges nor more than a quarter view a step.</summary>
    public void CameraOnTarget(bool immediately, float deltaTime)
    {
        var map = ContentMap;
        if (map == null || container == null)
            return;
        var view = container.Rect.Width;
        var width = map.rectTransform.Rect.Width;
        if (view > width)
        {
            map.PosX = 0;
        }
        else if (cameraFocusTarget != null)
        {
            var surplus = (width - view) / 2f;
            var goal = Math.Clamp(view * walkerCameraDefaultPos - cameraFocusTarget.PosX, -surplus, surplus);
            map.PosX = immediately ? goal : CameraStep(map.PosX, goal, view, deltaTime);
        }
        if (map.PosX != lastContentPos)
        {
            lastContentPos = map.PosX;
            foreach (var interactive in objectList)
                interactive.OnMapContentPosChange(width, map.PosX);
        }
    }

    /// <summary>The camera's next position: current + the step (at most a quarter view) × (1 − ratio ^ deltaTime).</summary>
    public static float CameraStep(float current, float goal, float view, float deltaTime)
    {
        var step = Math.Clamp(goal - current, -view / 4f, view / 4f);
        return current + step * (1f - MathF.Pow(cameraMoveRatio, deltaTime));
    }

    /// <summary>True when an enabled block refuses the walker's step.</summary>
    public bool CheckBlock((float Min, float Max) bound, float delta)
    {
        foreach (var block in blockList)
        {
            if (!block.IsEnable)
                continue;
            var (a, b) = block.Visual.Bound;
            if (BlockItem.MoveCollisionTest(bound.Min, bound.Max, a, b, delta, out var stacked))
                return true;
            if (stacked)
                MGLogger.LogError("stacked in " + (block.SceneObject.Parent?.Name ?? "") + " / " + block.Name);
        }
        return false;
    }

    /// <summary>
    /// Of the interactable items whose extent strictly holds the player, the one whose middle is nearest (the
    /// first of equals): one prompt at a time, the one the player stands by.
    /// </summary>
    private InteractiveItem? GetInteractiveItem()
    {
        if (player == null)
            return null;
        var x = player.Visual.PosX;
        InteractiveItem? nearest = null;
        var best = float.MaxValue;
        foreach (var item in itemList)
        {
            if (!item.data.interactable || !item.Visual.IsInBound(x))
                continue;
            var (min, max) = item.Visual.Bound;
            var distance = MathF.Abs((min + max) / 2f - x);
            if (distance < best)
            {
                best = distance;
                nearest = item;
            }
        }
        return nearest;
    }

    /// <summary>The first monster touching a player who can be hurt makes this frame's one contact; then the heartbeat.</summary>
    public void CheckMonsterHit()
    {
        if (player != null && IsPlayerCouldHurt())
        {
            foreach (var monster in monsterList)
            {
                if (monster.Visual.CheckCollision(player.Visual))
                {
                    OnMonsterHit(monster);
                    break;
                }
            }
        }
        HandleHeartBeatCtrl();
    }

    /// <summary>The room's contact with a monster, by its damage type; scripted rooms call it for figures of their own.</summary>
    public void OnMonsterHit(MonsterBase monster)
    {
        ArgumentNullException.ThrowIfNull(monster);
        switch (monster.damageType)
        {
            case MonsterBase.MonsterDamageType.MapEvent:
                AddMapEvent(monster.triggerMapEvent);
                if (playerData != null)
                    AvgEventManager.ApplyAvgEvent(playerData);
                break;
            case MonsterBase.MonsterDamageType.Normal:
                player?.GetHurt();
                monster.Fade();
                walkGame?.ChangePlayerSan(-monster.damage);
                AnalyticUtil.TrackEvent(AnalyticUtil.GetHurt, (AnalyticUtil.MapName, walkGame?.CurSceneConfigData?.mapName),
                    (AnalyticUtil.MapId, walkGame?.CurSceneConfigData?.sceneId), (AnalyticUtil.CurSan, playerData?.GetFloat("san")),
                    (AnalyticUtil.Damage, monster.damage));
                break;
        }
    }

    private void HandleHeartBeatCtrl()
    {
        if (gamePlay is { overrideHeartBeatCtrl: true })
        {
            gamePlay.HandleHeartBeatCtrl();
            return;
        }
        var distance = float.MaxValue;
        if (player != null)
        {
            foreach (var monster in monsterList)
                distance = MathF.Min(distance, MathF.Abs(monster.Visual.PosX - player.Visual.PosX));
        }
        OnPlayerMonsterDistance(distance);
        if (monsterList.Count > 0)
            dangerWarning.Update(HeartBeatProgress(distance, container?.Rect.Width ?? 0f), dangerWarningEvent, dangerWarningSound, AddMapEvent);
    }

    /// <summary>Whether this visit's danger warning was given.</summary>
    public bool IsDangerWarned => dangerWarning.Warned;

    /// <summary>Feeds the heartbeat meter with the horizontal distance from the player to the nearest danger.</summary>
    public void OnPlayerMonsterDistance(float distance) =>
        walkGame?.OnPlayerMonsterDistance(HeartBeatProgress(distance, container?.Rect.Width ?? 0f));

    /// <summary>1 at the player's place, 0 a view width away or farther; 0 while the view has no width yet.</summary>
    public static float HeartBeatProgress(float distance, float viewWidth) =>
        viewWidth > 0 ? Math.Clamp(1f - distance / viewWidth, 0f, 1f) : 0f;

    /// <summary>The player hides (never hurt, no walking) or comes out.</summary>
    public void TogglePlayerHideState(bool isHideIn)
    {
        AnalyticUtil.TrackEvent(AnalyticUtil.ToggleHideStateInWalkGame, (AnalyticUtil.IsHideIn, isHideIn),
            (AnalyticUtil.MapName, walkGame?.CurSceneConfigData?.mapName), (AnalyticUtil.MapId, walkGame?.CurSceneConfigData?.sceneId));
        if (player != null)
        {
            player.isHideIn = isHideIn;
            player.SceneObject.SetActive(!isHideIn);
        }
        playerData?.SetFloat(PlayerHideStateKey, isHideIn ? 1f : 0f);
        if (GameManager.inst != null)
            GameManager.inst.EnableInput = !isHideIn;
    }

    private WalkGameWindow? FindWindow(string windowName)
    {
        var window = windowList.Find(w => !w.IsDestroyed && w.Name == windowName);
        if (window == null)
            MGLogger.LogError("找不到窗口：" + windowName);
        return window;
    }

    /// <summary>
    /// Opens a window and raises exactly the counters its closing lowers again. A window that is already open is
    /// left alone, so its game is not started twice and one close releases the room.
    /// </summary>
    public void ShowWindow(string windowName)
    {
        MGLogger.Log("ShowWindow:" + windowName);
        if (FindWindow(windowName) is not { } window || walkGame is not { } page)
            return;
        if (openedWindowList.Contains(window))
        {
            MGLogger.LogError("窗口已经打开，不再打开：" + windowName);
            return;
        }
        openedWindowList.Add(window);
        // Whether or not the window has enter commands, the player stops where it stands.
        clickWalkTarget = null;
        var hidesButton = window.hideInteractiveBtn;
        var stops = window.StopGameRunning;
        if (hidesButton)
            page.OpenedHideInteractWindowNum++;
        else
            page.OpenedShowInteractWindowNum++;
        if (stops)
            page.OpenedStopGameRunningWindowNum++;
        window.Show(() =>
        {
            openedWindowList.Remove(window);
            if (hidesButton)
                page.OpenedHideInteractWindowNum--;
            else
                page.OpenedShowInteractWindowNum--;
            if (stops)
                page.OpenedStopGameRunningWindowNum--;
        }, flowCtrl, OnApplyContent);
    }

    public void HideWindow(string windowName)
    {
        if (FindWindow(windowName) is { } window)
            HideWindow(window);
    }

    public void HideWindow(WalkGameWindow window)
    {
        MGLogger.Log("HideWindow:" + window.Name);
        openedWindowList.Remove(window);
        window.HideView();
    }

    /// <summary>The window opened last that is still open.</summary>
    public WalkGameWindow? GetCurrentWindow() => openedWindowList.Count > 0 ? openedWindowList[^1] : null;

    public IEnumerator CorPlayMapEffect(string effectName, IBreakFlag? breakFlag)
    {
        if (walkGame != null)
            walkGame.IsPlayEffect = true;
        var effect = mapEffectList.Find(e => !e.IsDestroyed && e.Name == effectName);
        if (effect != null)
            yield return effect.CorPlayEffect(breakFlag);
        else
            MGLogger.LogError("Cant find effect:" + effectName);
        if (walkGame != null)
            walkGame.IsPlayEffect = false;
    }
}
