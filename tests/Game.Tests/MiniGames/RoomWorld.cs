using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;
using MV.Avg;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>One of the demo's rooms on the real walk-map page, with a sound player, where its games are played as the player plays them.</summary>
internal sealed class RoomWorld : IDisposable
{
    /// <summary>The sounds of the puzzles, made in memory as the test worlds make music.</summary>
    public static readonly string[] Sounds =
    [
        "Music/MiniGames/radio_static.wav", "Music/MiniGames/panting.wav", "Music/MiniGames/jump_out.wav",
        "Music/MiniGames/hide_threat.wav", "Music/MiniGames/hide_relief.wav",
    ];

    /// <summary>Enters the room; <paramref name="prepare"/> fills the run's store first, as a save would have left it.</summary>
    public RoomWorld(string room, Action<MistyHarbour.Story.State.PlayerData>? prepare = null)
    {
        foreach (var sound in Sounds)
            PageWorld.Clips.TryAdd(sound, Loom.Audio.AudioClip.Create(Path.GetFileNameWithoutExtension(sound), 44100, 1, 22050));
        World = new WalkWorld();
        Sound = SoundPlayer.Create();
        World.Host.Step();
        prepare?.Invoke(World.Store);
        World.Enter(room);
    }

    public WalkWorld World { get; }

    public SoundPlayer Sound { get; }

    public Loom.Headless.TestDriver Driver => World.Driver;

    public Loom.Headless.HeadlessHost Host => World.Host;

    /// <summary>Walks the player to the item, presses its button and steps until its window is open.</summary>
    public GameContainerWindow Use(string item, string window) => (GameContainerWindow)UseWindow(item, window);

    /// <summary>Walks the player to the item and presses its button.</summary>
    public void Use(string item)
    {
        var target = WalkWorld.Room.SceneObject.Find("Content/WalkLine/" + item)!.GetComponent<InteractiveItem>()!;
        WalkWorld.Player.Visual.PosX = target.RectTransform.AnchoredPosition.X;
        Host.StepUntil(() => target.interactiveBtn!.SceneObject.ActiveInHierarchy, "the button of " + item, 120);
        Driver.Click(target.interactiveBtn!);
        Host.Step();
    }

    /// <summary>Uses the item and steps until the window it opens is open.</summary>
    public WalkGameWindow UseWindow(string item, string window)
    {
        Use(item);
        Host.StepUntil(() => WalkWorld.Room.OpenedWindows.Any(w => w.Name == "Window_" + window), "the window " + window, 120);
        Host.Step();
        return WalkWorld.Room.OpenedWindows.Single(w => w.Name == "Window_" + window);
    }

    /// <summary>Clicks each named button of the window in turn, a few frames apart.</summary>
    public void Press(GameContainerWindow window, params string[] buttons)
    {
        foreach (var name in buttons)
        {
            var target = window.SceneObject.Find(name) ?? throw new InvalidOperationException("no " + name + " in " + window.Name);
            Driver.Click(target);
            Host.Step(2);
        }
    }

    public void Close(WalkGameWindow window)
    {
        Driver.Click(window.closeBtn!);
        Host.Step(2);
    }

    /// <summary>
    /// Walks by keys to the left wall, the right wall and back, each way until the player stops (or 30 s), calling
    /// <paramref name="eachFrame"/> after every frame stepped.
    /// </summary>
    public void WalkWallToWall(Action eachFrame)
    {
        foreach (var key in new[] { Loom.Key.A, Loom.Key.D, Loom.Key.A })
        {
            Driver.KeyDown(key);
            try
            {
                var last = float.NaN;
                for (var frame = 0; frame < 60 * 30; frame++)
                {
                    Host.Step();
                    eachFrame();
                    if (frame % 30 == 0)
                    {
                        var x = WalkWorld.Player.Visual.PosX;
                        if (x == last)
                            break;
                        last = x;
                    }
                }
            }
            finally
            {
                Driver.KeyUp(key);
            }
        }
    }

    public void Settle() =>
        Host.StepUntil(() => WalkWorld.Page.MapEventList.Count == 0 && !WalkWorld.Page.IsHandlingMapEvent && !WalkWorld.Page.IsShowAvg, "the room to settle", 600);

    public void Dispose() => World.Dispose();
}
