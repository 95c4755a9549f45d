using System.Text.Json;
using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Every room of the demo, entered: each word it shows on its scenery (a prompt, a door's name, a way's sign)
/// stands on a layer above its figures, the player's own and any monster's, shown now or later, and what is
/// drawn now is drawn after them.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomDrawOrderTests
{
    public static TheoryData<string> Rooms()
    {
        var data = new TheoryData<string>();
        var root = ContentLocator.FindRoot()!;
        foreach (var file in Directory.GetFiles(Path.Combine(root, "WalkMap"), "*.prefab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            var isRoom = json.RootElement.TryGetProperty("components", out var components)
                && components.EnumerateArray().Any(c => c.TryGetProperty("$type", out var t) && t.GetString() == "WalkMap");
            if (isRoom && RoomWindowOverlapTests.EntryOf(json.RootElement) is { } entry)
                data.Add(Path.GetFileNameWithoutExtension(file) + "_" + entry);
        }
        return data;
    }

    /// <summary>The figures' graphics: a walker's own, its prompt apart.</summary>
    private static bool OfFigure(SceneObject o) =>
        o.GetComponentInParent<Walker>(includeInactive: true) is { } walker && !InPrompt(o, walker);

    private static bool InPrompt(SceneObject o, Walker walker) =>
        walker.interactiveButton is { } prompt && (o == prompt.SceneObject || o.IsChildOf(prompt.SceneObject));

    private static bool InWindow(SceneObject o) => o.GetComponentInParent<WalkGameWindow>(includeInactive: true) != null;

    private static int Layer(SceneObject o) => o.GetComponentInParent<Canvas>(includeInactive: true)?.EffectiveSortingOrder ?? int.MinValue;

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_words_of_a_room_stand_above_its_figures(string entry)
    {
        // The forest as a room already met: its first entry's overview would hold the walk.
        using var room = new RoomWorld(entry, store => store.SetFloat(ForestGamePlay.key_BirdState, 1f));
        room.Host.StepSeconds(0.5);
        var map = WalkWorld.Room.SceneObject;
        // Inside one layer things draw in the order of the tree.
        var order = new Dictionary<SceneObject, int>();
        foreach (var t in map.GetComponentsInChildren<Transform>(true))
            order.TryAdd(t.SceneObject, order.Count);
        (int Layer, int Order) Place(SceneObject o) => (Layer(o), order[o]);
        var figures = map.GetComponentsInChildren<Graphic>(true).Select(g => g.SceneObject)
            .Where(o => OfFigure(o) && o.GetComponentInParent<Walker>(true)!.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(figures);
        var top = figures.Select(Place).Max();

        // Every word of the room's scenery, shown or hidden: a prompt, a sign, the words on a door (a figure
        // not in the room now raises its prompt when it comes).
        var words = map.GetComponentsInChildren<Label>(true).Select(l => l.SceneObject)
            .Where(o => !InWindow(o) && !OfFigure(o) && o.GetComponentInParent<Walker>(true) is not { SceneObject.ActiveInHierarchy: false }).ToList();
        var faults = words.Where(o => Place(o).CompareTo(top) <= 0)
            .Select(o => o.Path + ": 画在人物之下（层 " + Layer(o) + "，人物 " + top.Layer + "）").ToList();

        // What is drawn now: no word of the scenery before the last graphic of a figure.
        var calls = UIDrawPass.Record().Calls;
        var lastFigure = -1;
        for (var i = 0; i < calls.Count; i++)
        {
            if (calls[i].Source.SceneObject is { } o && o.IsChildOf(map) && OfFigure(o))
                lastFigure = i;
        }
        Assert.True(lastFigure >= 0, "no figure of " + entry + " was drawn");
        for (var i = 0; i < lastFigure; i++)
        {
            if (calls[i] is TextCall text && text.Source.SceneObject is { } o && o.IsChildOf(map) && !InWindow(o) && !OfFigure(o))
                faults.Add(o.Path + ": 先于人物画出");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
    /// <summary>A room and how long its danger takes to come out: the gallery's shade at once, the round floor's ghost after her delay.</summary>
    public static TheoryData<string, double> Dangers() => new()
    {
        { "LampGallery_FromStore", 0.5 },
        { "Pier_Start", 0.5 },
        { "RoundFloor3_FromLeft", 8 },
    };

    /// <summary>
    /// Whatever reaches the hero, a monster or a scripted ghost, passes behind him: with the danger standing on
    /// him, every graphic of another figure is drawn before his first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dangers))]
    public void The_hero_is_drawn_in_front_of_whatever_reaches_him(string entry, double comesOutIn)
    {
        using var room = new RoomWorld(entry);
        var hero = WalkWorld.Player;
        bool Others(Walker w) => w != hero && w.SceneObject.ActiveInHierarchy;
        room.Host.StepUntil(() => WalkWorld.Room.SceneObject.GetComponentsInChildren<Walker>().Any(Others), "a danger in " + entry, Loom.Headless.HeadlessHost.FramesFor(comesOutIn + 2));
        var danger = WalkWorld.Room.SceneObject.GetComponentsInChildren<Walker>().First(Others);
        danger.Visual.PosX = hero.Visual.PosX;
        room.Host.Step();

        var calls = UIDrawPass.Record().Calls.ToList();
        int Index(Func<SceneObject, bool> of) => calls.FindIndex(c => c.Source.SceneObject is { } o && of(o));
        int LastIndex(Func<SceneObject, bool> of) => calls.FindLastIndex(c => c.Source.SceneObject is { } o && of(o));
        bool OfHero(SceneObject o) => OfFigure(o) && o.GetComponentInParent<Walker>(true) == hero;
        bool OfOther(SceneObject o) => OfFigure(o) && o.GetComponentInParent<Walker>(true) is { } w && w != hero;
        var heroFirst = Index(OfHero);
        var otherLast = LastIndex(OfOther);
        Assert.True(heroFirst >= 0 && otherLast >= 0, "the hero or " + danger.SceneObject.Path + " was not drawn");
        Assert.True(otherLast < heroFirst, calls[otherLast].Source.SceneObject!.Path + " is drawn over the hero (call " + otherLast + ", his first " + heroFirst + ")");
    }

    /// <summary>
    /// Run every frame, keeping the hero in front reads the room's own list of its figures: neither it nor the
    /// frame's update of the room searches the room's tree for figures.
    /// </summary>
    [Fact]
    public void Keeping_the_hero_in_front_searches_no_tree()
    {
        var searches = new[]
        {
            (typeof(MistyHarbour.WalkMap.HeroInFront), "Keep"),
            (typeof(MistyHarbour.WalkMap.WalkMap), "UpdateLogic"),
        }.SelectMany(m => m.Item1.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
                | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)
            .Where(method => method.Name == m.Item2))
            .SelectMany(method => MistyHarbour.Tests.Support.CompiledReferences.BodyMembers(method).OfType<System.Reflection.MethodInfo>()
                .Where(called => called.Name.StartsWith("GetComponentsIn", StringComparison.Ordinal))
                .Select(called => method.DeclaringType!.Name + "." + method.Name + " calls " + called.Name))
            .ToList();
        Assert.Empty(searches);
    }
}
