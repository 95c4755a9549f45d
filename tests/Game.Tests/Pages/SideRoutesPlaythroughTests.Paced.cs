using System.Globalization;
using Loom;
using Loom.Headless;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>One timed danger of the side routes: the way to its warning, the warning read, its safe place, and its catch.</summary>
    private sealed record TimedDanger(
        string Room, Action<SideRoutesPlaythroughTests> ToTheWarning, Action<SideRoutesPlaythroughTests> ToTheWarningAgain, Func<SideRoutesPlaythroughTests, bool> WarningRead,
        Key Arrow, Func<SideRoutesPlaythroughTests, bool> AtTheSafePlace, Action<SideRoutesPlaythroughTests> IntoTheSafePlace,
        Func<SideRoutesPlaythroughTests, bool> Caught, string Ending, string? Clock = null, bool Drawn = false);

    private static readonly Dictionary<string, TimedDanger> TimedDangers = new()
    {
        ["flat"] = new(Flat,
            t => { t.IntoTheFlat(); t.WalkTo(Flat, "HallDoor"); },
            t => t.WalkTo(Flat, "HallDoor"),
            t => t.Driver.VisibleTexts().Any(text => text.Contains("躲进沙发里", StringComparison.Ordinal)),
            Key.Right, t => IsShown(PromptOf(t.InRoom("Sofa"))),
            t =>
            {
                t.Driver.Click(PromptOf(t.InRoom("Sofa")));
                t.Host.StepUntil(() => Walk!.CurMap!.GetPlayer()!.isHideIn, "the player in the sofa", HeadlessHost.FramesFor(2));
            },
            t => t.Get(SneakIn.ResultKey) == 1f || ((SneakIn)Walk!.CurMap!.gamePlay!).SeesPlayer,
            "C5_CaughtInFlat_C5_S1_CaughtEnding", Drawn: true),
        // The same warning come to by E on the hall door's prompt, as a player on the keys does.
        ["flat-by-keys"] = new(Flat,
            t => { t.IntoTheFlat(); t.UseByKeys("HallDoor"); },
            t => t.UseByKeys("HallDoor"),
            t => t.Driver.VisibleTexts().Any(text => text.Contains("躲进沙发里", StringComparison.Ordinal)),
            Key.D, t => IsShown(PromptOf(t.InRoom("Sofa"))),
            t =>
            {
                t.Driver.PressKey(Key.E);
                t.Host.StepUntil(() => Walk!.CurMap!.GetPlayer()!.isHideIn, "the player in the sofa", HeadlessHost.FramesFor(2));
            },
            t => t.Get(SneakIn.ResultKey) == 1f || ((SneakIn)Walk!.CurMap!.gamePlay!).SeesPlayer,
            "C5_CaughtInFlat_C5_S1_CaughtEnding", Drawn: true),
        // Hidden in the sofa, she searches close by: the safe place is the held breath, S a reaction after the line.
        ["sofa"] = new(Flat,
            t => { t.IntoTheFlat(); t.IntoTheSofa(); },
            t => t.IntoTheSofa(),
            t => Walk!.CurMap!.GetPlayer()!.isHideIn && t.Driver.IsShown(HowToHoldBreath),
            Key.S, t => ((SneakIn)Walk!.CurMap!.gamePlay!).breathGame!.IsHoldingBreath,
            t => t.Driver.HoldKey(Key.S, 1.5),
            t => t.Get(SneakIn.ResultKey) == 1f || ((SneakIn)Walk!.CurMap!.gamePlay!).breathGame!.IsFound,
            "C5_CaughtInFlat_C5_S1_CaughtEnding", SneakIn.FirstBreathDanger),
        ["chase"] = new("WMC4S2R1B",
            t => { t.ToTheRingingTelephone(); t.WalkTo("WMC4S2R1B", "Phone"); },
            t => t.WalkTo("WMC4S2R1B", "Phone"),
            t => t.Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f,
            Key.Right, t => IsShown(PromptOf(t.InRoom("NextDoor"))),
            t => { t.Driver.Click(PromptOf(t.InRoom("NextDoor"))); t.Host.StepUntil(() => Walk!.CurMapName == "WMC4S2R2B", "the doors room", 300); },
            t => t.Get(OldHouseGamePlay.DefaultResultKey) == 1f,
            "C5_CaughtInOldHouse_C5_S1_OldHouseEnding"),
        ["doors"] = new("WMC4S2R2B",
            t =>
            {
                t.ToTheRingingTelephone();
                t.WalkIntoTheDoorsRoom();
            },
            t => t.WalkIntoTheDoorsRoom(),
            t => t.Driver.IsShown(DoorsLine),
            Key.Right, t => IsShown(PromptOf(t.InRoom("Door4"))),
            t => { t.Driver.Click(PromptOf(t.InRoom("Door4"))); t.Host.StepUntil(() => Walk!.CurMapName == "WMC4S2R4B", "the back room", 300); },
            t => t.Get(OldHouseGamePlay.DefaultResultKey) == 1f,
            "C5_CaughtInOldHouse_C5_S1_OldHouseEnding"),
        ["diary"] = new("RoundFloor1",
            t => { t.UpToTheGallery(); t.GoThrough("LampGallery", "RoundFloorDoor", "RoundFloor1"); t.WalkTo("RoundFloor1", "Diary"); },
            t => t.WalkTo("RoundFloor1", "Diary"),
            t => Walk!.CurMap?.gamePlay is CircleFloor { ToldAtFrame: >= 0 },
            Key.Right, t => IsShown(PromptOf(t.InRoom("OnwardDoor"))),
            t => { t.Driver.Click(PromptOf(t.InRoom("OnwardDoor"))); t.Host.StepUntil(() => Walk!.CurMapName == "RoundFloor2", "the mirrors' room", 300); },
            t => Walk!.CurMap?.gamePlay is CircleFloor { SeesPlayer: true },
            "C5_LostOnRoundFloor_C5_S1_RoundFloorEnding"),
    };

    /// <summary>The owner let in and the hero hidden in the sofa, walked to by keys.</summary>
    private void IntoTheSofa()
    {
        OwnerComesHome();
        UseByKeys("Sofa");
        Host.StepUntil(() => Walk!.CurMap!.GetPlayer()!.isHideIn, "the player in the sofa", HeadlessHost.FramesFor(2));
    }

    /// <summary>Frames after a warning's last line closes by which the player has the keys back.</summary>
    private static readonly int LetGoWithinFrames = HeadlessHost.FramesFor(0.25);

    /// <summary>From the ringing telephone, its chase read, on into the doors room.</summary>
    private void WalkIntoTheDoorsRoom()
    {
        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f && RoomIsFree("WMC4S2R1B"), "the chase");
        WalkTo("WMC4S2R1B", "NextDoor");
    }

    /// <summary>
    /// Every timed danger of the side routes, played at a player's pace: its warning read a moment after each line,
    /// then a player who stands still. Its time starts only once the line has closed, the view is back on the
    /// hero and the keys are taken, and it finds the player no sooner than three times what the walk to the safe
    /// place takes; tried again, that walk, begun a moment after the warning and never running, gets there.
    /// </summary>
    [Theory]
    [InlineData("flat")]
    [InlineData("flat-by-keys")]
    [InlineData("sofa")]
    [InlineData("chase")]
    [InlineData("doors")]
    [InlineData("diary")]
    public void Each_timed_danger_counts_from_when_the_player_can_act_and_gives_three_times_the_walk(string name)
    {
        var danger = TimedDangers[name];
        StartTheWalk("paced-" + name);
        danger.ToTheWarning(this);
        var pace = new PlayerPace(Host, Driver);
        var watch = new CanActWatch(danger.Room, danger.Caught, this, danger.Clock);
        pace.ReadThenReact(() => danger.WarningRead(this), "the warning of " + name, watch.Observe);

        // Standing still, the lines its own scene says read at the same pace, until it finds the player.
        var lineUpFor = 0;
        for (var frame = 0; frame < HeadlessHost.FramesFor(60) && watch.CaughtAt < 0; frame++)
        {
            if (StoryReader.NextLine() is { } next && ++lineUpFor >= PlayerPace.ReactionFrames)
            {
                Driver.Click(next);
                lineUpFor = 0;
            }
            Host.Step();
            watch.Observe();
        }
        var (lineClosed, inputOn, viewOnHero, start, caughtAt) = (watch.LineClosed, watch.InputOn, watch.ViewOnHero, watch.Start, watch.CaughtAt);
        Assert.True(start is not null, name + ": no danger started counting");
        Assert.True(caughtAt > 0, name + ": a player standing still was never found");
        var started = start.Value;
        Assert.True(lineClosed > 0 && started.Frame >= lineClosed, $"{name}: its time started on frame {started.Frame}, before the line closed ({lineClosed}); lines: {string.Join(" | ", watch.Lines)}");
        Assert.True(inputOn > 0 && started.Frame >= inputOn, $"{name}: its time started on frame {started.Frame}, before the keys were taken ({inputOn})");
        Assert.True(viewOnHero > 0 && started.Frame >= viewOnHero, $"{name}: its time started on frame {started.Frame}, before the view was on the hero ({viewOnHero})");
        // The keys are the player's as the warning's last line closes: no moment held after it, looking on.
        Assert.True(started.Frame - lineClosed <= LetGoWithinFrames, $"{name}: the player was let go {started.Frame - lineClosed} frames after the warning's last line closed");
        if (danger.Drawn)
            Assert.True(watch.DrawnBeforeCatch >= HeadlessHost.FramesFor(DangerClock.DrawnAheadSeconds),
                $"{name}: it caught the player drawn only {watch.DrawnBeforeCatch} frames before");
        var given = caughtAt - started.Frame;
        TryAgainAfter(danger.Ending);

        // Tried again: the warning read at the same pace, then walked to the safe place it names.
        danger.ToTheWarningAgain(this);
        pace.ReadThenReact(() => danger.WarningRead(this), "the warning of " + name + " again");
        var from = Time.FrameCount;
        pace.WalkUntil(danger.Arrow, () => danger.AtTheSafePlace(this) || danger.Caught(this),
            "walking to the safe place of " + name + " (" + StoryReader.StageAndWalk(Pages) + ")");
        Assert.False(danger.Caught(this), name + ": caught on the walk to the safe place");
        // From when its time started again (the player could not move before) to the safe place.
        var again = Walk!.CurMap!.DangerStarts.LastOrDefault(d => danger.Clock == null || d.Danger == danger.Clock) is { Danger: not null } last ? last.Frame : from;
        var walked = Time.FrameCount - again;
        danger.IntoTheSafePlace(this);
        Assert.False(danger.Caught(this), name + ": caught going into the safe place");
        Assert.True(given >= 3 * walked, string.Create(CultureInfo.InvariantCulture,
            $"{name}: it found a player standing still {given / 60.0:0.0} s after its time started; the walk to safety takes {walked / 60.0:0.0} s"));
    }

    /// <summary>
    /// A slow player in the flat: the warning read by E on the hall door at a player's pace, he sets off only once
    /// the owner walks, and walks on past the sofa towards her. She catches him, but only after she has been drawn
    /// in the view a while, walking in from the far door.
    /// </summary>
    [Fact]
    public void Walking_towards_the_flats_owner_she_is_drawn_before_she_catches()
    {
        var danger = TimedDangers["flat-by-keys"];
        StartTheWalk("paced-flat-towards");
        danger.ToTheWarning(this);
        var watch = new CanActWatch(Flat, danger.Caught, this, null);
        new PlayerPace(Host, Driver).ReadThenReact(() => danger.WarningRead(this), "the warning of the flat", watch.Observe);
        var owner = ((SneakIn)Walk!.CurMap!.gamePlay!).bcmy!;
        var from = owner.Visual.PosX;
        Host.StepUntil(() => owner.Visual.PosX != from, "the owner setting off", HeadlessHost.FramesFor(30));
        Driver.KeyDown(Key.D);
        try
        {
            for (var frame = 0; frame < HeadlessHost.FramesFor(20) && watch.CaughtAt < 0; frame++)
            {
                Host.Step();
                watch.Observe();
            }
        }
        finally
        {
            Driver.KeyUp(Key.D);
        }
        Assert.True(watch.CaughtAt > 0, "walking towards her, the player was never caught");
        Assert.True(watch.DrawnBeforeCatch >= HeadlessHost.FramesFor(DangerClock.DrawnAheadSeconds),
            $"she caught the player drawn only {watch.DrawnBeforeCatch} frames before");
    }

    /// <summary>
    /// Watches, frame by frame, when the player last could act (the line closed, the keys taken, the view on the
    /// hero, each since the last line), when the room's danger started counting, and when it found the player.
    /// </summary>
    private sealed class CanActWatch(string roomName, Func<SideRoutesPlaythroughTests, bool> caught, SideRoutesPlaythroughTests test, string? clock)
    {
        public int LineClosed { get; private set; } = -1;

        public int InputOn { get; private set; } = -1;

        public int ViewOnHero { get; private set; } = -1;

        public DangerStart? Start { get; private set; }

        public int CaughtAt { get; private set; } = -1;

        private bool lastLineUp;

        private int drawnSince = -1;

        /// <summary>Frames the room's pursuer had been drawn in the view, without a break, when it caught the player.</summary>
        public int DrawnBeforeCatch { get; private set; } = -1;

        /// <summary>The lines that came up, each with its frame, for a failure to tell.</summary>
        public List<string> Lines { get; } = new();

        public void Observe()
        {
            if (Walk?.CurMap is not { } room || room.GetPlayer() is not { } player || Walk.CurMapName != roomName)
                return;
            drawnSince = WalkDangerState.Read(room).PursuerInView ? (drawnSince < 0 ? Time.FrameCount : drawnSince) : -1;
            if (CaughtAt < 0 && caught(test))
            {
                CaughtAt = Time.FrameCount;
                DrawnBeforeCatch = drawnSince < 0 ? 0 : Time.FrameCount - drawnSince;
            }
            if (Start != null)
                return;
            if (DangerClock.LineUp != lastLineUp)
            {
                lastLineUp = DangerClock.LineUp;
                Lines.Add(Time.FrameCount.ToString(CultureInfo.InvariantCulture) + (lastLineUp ? " up: " : " down; ") + room.Name + " can act " + DangerClock.PlayerCanAct(room) + " " + string.Join(" / ", test.Driver.VisibleTexts()));
            }
            if (DangerClock.LineUp)
            {
                if (LineClosed >= 0)
                    Lines.Add(Time.FrameCount.ToString(CultureInfo.InvariantCulture) + ": " + string.Join(" / ", test.Driver.VisibleTexts()));
                (LineClosed, InputOn, ViewOnHero) = (-1, -1, -1);
            }
            else
            {
                if (LineClosed < 0)
                    LineClosed = Time.FrameCount;
                var keysTaken = player.isHideIn ? room.gamePlay?.TakesHiddenPlayersKeys == true : GameManager.inst!.EnableInput;
                if (InputOn < 0 && keysTaken && Walk.IsGameRunning)
                    InputOn = Time.FrameCount;
                if (ViewOnHero < 0 && room.cameraFocusTarget == player.Visual && room.CameraHasArrived)
                    ViewOnHero = Time.FrameCount;
            }
            if (room.DangerStarts.LastOrDefault(d => clock == null || d.Danger == clock) is { Danger: not null } start)
                Start = start;
        }
    }
}
