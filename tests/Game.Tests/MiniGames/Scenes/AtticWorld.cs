using Loom;
using MV.Avg;
using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;

namespace MistyHarbour.Tests.MiniGames.Scenes;

/// <summary>The demo's attic on the real walk-map page, with a sound player, where the scenes are used as the player uses them.</summary>
internal sealed class AtticWorld : IDisposable
{
    public const string Room = "Attic";

    public static readonly string[] Sounds =
    [
        "SceneGames/Sounds/chorus.wav", "SceneGames/Sounds/scream.wav", "SceneGames/Sounds/found.wav",
        "SceneGames/Sounds/glass.wav", "SceneGames/Sounds/hum.wav",
    ];

    public AtticWorld()
    {
        foreach (var sound in Sounds)
            PageWorld.Clips.TryAdd(sound, Loom.Audio.AudioClip.Create(Path.GetFileNameWithoutExtension(sound), 66150, 1, 22050));
        World = new WalkWorld();
        Sound = SoundPlayer.Create();
        World.Host.Step();
        World.Enter(Room);
    }

    public WalkWorld World { get; }

    public SoundPlayer Sound { get; }

    public Loom.Headless.TestDriver Driver => World.Driver;

    public Loom.Headless.HeadlessHost Host => World.Host;

    public MistyHarbour.Story.State.PlayerData Store => World.Store;

    public List<string> Lines => World.Teller.Lines;

    /// <summary>Walks the player to the object and steps until its button shows.</summary>
    private Loom.UI.Button Reach(string item, Func<SceneObject, Loom.UI.Button> button)
    {
        var target = WalkWorld.Room.SceneObject.Find("Content/WalkLine/" + item)!;
        var btn = button(target);
        WalkWorld.Player.Visual.PosX = target.RectTransform!.AnchoredPosition.X;
        Host.StepUntil(() => btn.SceneObject.ActiveInHierarchy && WalkWorld.Room.IsStandingPromptShown(btn), "the button of " + item, 120);
        return btn;
    }

    /// <summary>Walks to the stand, presses its button and steps until its window is open.</summary>
    public GameContainerWindow Use(string stand)
    {
        Driver.Click(Reach(stand, o => o.GetComponent<InteractiveItem>()!.interactiveBtn!));
        Host.StepUntil(() => WalkWorld.Room.OpenedWindows.Any(w => w.Name == "Window_" + stand), "the window " + stand, 120);
        Host.Step(2);
        return (GameContainerWindow)WalkWorld.Room.OpenedWindows.Single(w => w.Name == "Window_" + stand);
    }

    /// <summary>Walks to the object, presses its button and lets the room settle.</summary>
    public void Press(string item)
    {
        Driver.Click(Reach(item, o => o.GetComponent<InteractiveItem>()!.interactiveBtn!));
        Settle();
    }

    /// <summary>Walks to the object on the floor, takes it with its button and lets the room settle.</summary>
    public void Take(string item)
    {
        Driver.Click(Reach(item, o => o.Find("Here/Btn")!.GetComponent<Loom.UI.Button>()!));
        Settle();
    }

    public void Close(GameContainerWindow window)
    {
        Driver.Click(window.closeBtn!);
        Host.Step(2);
    }

    public static bool IsOpen(GameContainerWindow window) => WalkWorld.Room.OpenedWindows.Contains(window);

    public void Settle() =>
        Host.StepUntil(() => WalkWorld.Page.MapEventList.Count == 0 && !WalkWorld.Page.IsHandlingMapEvent && !WalkWorld.Page.IsShowAvg, "the room to settle", 900);

    public void Dispose() => World.Dispose();
}
