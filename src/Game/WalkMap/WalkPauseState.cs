namespace MistyHarbour.WalkMap;

/// <summary>
/// What holds a walk up, and what follows from it. The page stack's cover and a scripted freeze stop the room and
/// refuse saving; a line, a room change, a notice, a room's effect or a window that asks for it stop the room (the
/// player's keys wait through all of them, so its dangers wait too); anything under way
/// (an effect, the player's scripted animation, the sanity display, an open window and a death too) refuses
/// saving; the player's input waits while a line, a change, a window, an effect, an animation or applied content is
/// under way. Each change of a flag or a count calls the page back, which then reads <see cref="Refresh"/>'s result.
/// </summary>
public sealed class WalkPauseState
{
    private readonly Action changed;
    private bool stackPause;
    private bool pageViewPause;
    private bool showAvg;
    private bool playEffect;
    private bool playAnimation;
    private bool applyContent;
    private bool changeMap;
    private bool playLowSan;
    private bool showNotice;
    private bool dead;
    private int hideInteractWindows;
    private int showInteractWindows;
    private int stopRunningWindows;

    public WalkPauseState(Action changed) => this.changed = changed ?? throw new ArgumentNullException(nameof(changed));

    /// <summary>Another page covers the walk on the page stack.</summary>
    public bool StackPause { get => stackPause; set => Set(ref stackPause, value); }

    /// <summary>A scripted gameplay freezes the room.</summary>
    public bool PageViewPause { get => pageViewPause; set => Set(ref pageViewPause, value); }

    public bool ShowAvg { get => showAvg; set => Set(ref showAvg, value); }

    public bool PlayEffect { get => playEffect; set => Set(ref playEffect, value); }

    public bool PlayAnimation { get => playAnimation; set => Set(ref playAnimation, value); }

    public bool ApplyContent { get => applyContent; set => Set(ref applyContent, value); }

    public bool ChangeMap { get => changeMap; set => Set(ref changeMap, value); }

    public bool PlayLowSan { get => playLowSan; set => Set(ref playLowSan, value); }

    public bool ShowNotice { get => showNotice; set => Set(ref showNotice, value); }

    /// <summary>The player died in this walk.</summary>
    public bool Dead { get => dead; set => Set(ref dead, value); }

    public int HideInteractWindows { get => hideInteractWindows; set => Set(ref hideInteractWindows, value); }

    public int ShowInteractWindows { get => showInteractWindows; set => Set(ref showInteractWindows, value); }

    public int StopRunningWindows { get => stopRunningWindows; set => Set(ref stopRunningWindows, value); }

    public int OpenedWindows => hideInteractWindows + showInteractWindows;

    /// <summary>The room steps, as last refreshed.</summary>
    public bool IsGameRunning { get; private set; }

    /// <summary>The walk may be saved, as last refreshed.</summary>
    public bool IsSavable { get; private set; }

    /// <summary>The walk may be saved as it stands under the page stack's cover, as last refreshed.</summary>
    public bool IsSavableUncovered { get; private set; }

    /// <summary>The player's input is on.</summary>
    public bool InputEnabled => !(showAvg || changeMap || OpenedWindows != 0 || playEffect || playAnimation || applyContent);

    /// <summary>The interaction button may show.</summary>
    public bool ShowsInteractiveBtn => hideInteractWindows == 0 && IsGameRunning && !playEffect && !playAnimation;

    /// <summary>Works out whether the room runs and whether the walk may be saved, given whether the room itself may.</summary>
    public void Refresh(bool roomSavable)
    {
        var free = roomSavable && !dead
            && !(showAvg || playEffect || playAnimation || playLowSan || changeMap || OpenedWindows != 0 || showNotice);
        if (stackPause || pageViewPause)
        {
            IsGameRunning = false;
            IsSavable = false;
        }
        else
        {
            IsGameRunning = !(showAvg || changeMap || playEffect || stopRunningWindows != 0 || showNotice);
            IsSavable = free;
        }
        IsSavableUncovered = !pageViewPause && free;
    }

    private void Set(ref bool field, bool value)
    {
        field = value;
        changed();
    }

    private void Set(ref int field, int value)
    {
        field = value;
        changed();
    }
}
