using Loom.Content;
using Loom.Headless;
using Loom.UI;
using Xunit;

namespace Loom.Tests.Content;

[Collection(WorldCollection.Name)]
public sealed class SceneClonerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private sealed class Slot : Component
    {
        public static int Clicks;
        public SceneObject? Peer;
        public Label? Caption;
        public List<SceneObject> Marks = new();
        public Action? Callback;
        public bool AwakeSawCaption;

        protected override void Awake() => AwakeSawCaption = Caption != null;

        public void Hit() => Clicks++;
    }

    private sealed class UseData
    {
        public string Judge = "";
        public bool Usable = true;
        public SceneObject? Mark;
    }

    private sealed class Usable : Component
    {
        public UseData Data = new();
        public List<UseData> Steps = new();
        public Loom.Graphics.Sprite? Icon;
    }

    /// <summary>A component whose members no other test reads through reflection.</summary>
    private sealed class HarbourBeacon : Component
    {
        public float Brightness { get; set; } = 0.5f;
        public Color Tint { get; set; } = Color.White;
        public string Caption { get; set; } = "";
        public int Wicks { get; set; } = 1;
        public bool Lit { get; set; }
    }

    /// <summary>Members of the same types as the beacon's, for the copies that run the cloner's code first.</summary>
    private sealed class BeaconTwin : Component
    {
        public float Brightness { get; set; } = 0.5f;
        public Color Tint { get; set; } = Color.White;
        public string Caption { get; set; } = "";
        public int Wicks { get; set; } = 1;
        public bool Lit { get; set; }
    }

    /// <summary>
    /// Reading and writing a component's members a second time compiles nothing for them on the loop: the runtime the game
    /// ships with keeps reflection calls in its own invoke path, where by default each member would have a stub
    /// compiled for it then, in the frame that makes the second copy.
    /// </summary>
    [Fact]
    public void A_second_copy_of_a_component_compiles_nothing_for_its_members()
    {
        // The cloner's own code runs once before the copies measured.
        var warm = SceneObject.CreateUI("BeaconTwin");
        warm.AddComponent<BeaconTwin>();
        SceneCloner.Clone(warm);
        SceneCloner.Clone(warm);
        var original = SceneObject.CreateUI("HarbourBeacon");
        var beacon = original.AddComponent<HarbourBeacon>();
        beacon.Brightness = 0.75f;
        beacon.Tint = Color.Red;
        beacon.Caption = "harbour";
        beacon.Wicks = 3;
        beacon.Lit = true;
        SceneCloner.Clone(original);

        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var copy = SceneCloner.Clone(original).GetComponent<HarbourBeacon>()!;
        var compiledByTheCopy = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;

        Assert.Equal((0.75f, Color.Red, "harbour", 3, true), (copy.Brightness, copy.Tint, copy.Caption, copy.Wicks, copy.Lit));
        // Two stubs for each of its five members would be compiled otherwise; the runtime may still compile a helper
        // of its own (a cast's) in that copy.
        Assert.InRange(compiledByTheCopy, 0, 1);
    }

    [Fact]
    public void Copy_owns_its_nested_records_and_shares_its_assets()
    {
        var original = SceneObject.CreateUI("Exit");
        var mark = SceneObject.CreateUI("Mark", original);
        var usable = original.AddComponent<Usable>();
        usable.Data.Judge = "room = 1";
        usable.Data.Mark = mark;
        usable.Steps.Add(usable.Data);
        usable.Icon = Loom.Graphics.Sprite.FromTexture(new Loom.Graphics.Texture2D(2, 2, "icon"));

        var copied = SceneCloner.Clone(original).GetComponent<Usable>()!;
        copied.Data.Judge = "room = 2";
        copied.Data.Usable = false;

        Assert.Equal("room = 1", usable.Data.Judge);
        Assert.True(usable.Data.Usable);
        Assert.NotSame(usable.Data, copied.Data);
        Assert.Same(copied.SceneObject.FindChild("Mark"), copied.Data.Mark);
        Assert.Same(copied.Data, copied.Steps[0]); // one record met twice stays one record in the copy
        Assert.Same(usable.Icon, copied.Icon);
    }

    [Fact]
    public void Copy_points_inside_itself_keeps_values_and_stored_calls()
    {
        var original = SceneObject.CreateUI("Item");
        var caption = SceneObject.CreateUI("Caption", original);
        var label = caption.AddComponent<Label>();
        label.Text = "灯";
        var hidden = SceneObject.CreateUI("Hidden", original);
        hidden.SetActive(false);
        var slot = original.AddComponent<Slot>();
        slot.Peer = hidden;
        slot.Caption = label;
        slot.Marks.Add(caption);
        slot.Callback = () => { };
        var button = original.AddComponent<Button>();
        button.OnClick.AddPersistentCall(new PersistentCall(slot, nameof(Slot.Hit), null));
        button.OnClick.AddListener(() => Slot.Clicks += 100);

        var copy = SceneCloner.Clone(original);

        var copied = copy.GetComponent<Slot>()!;
        Assert.NotSame(slot, copied);
        Assert.Same(copy.FindChild("Hidden"), copied.Peer);
        Assert.False(copied.Peer!.ActiveSelf);
        Assert.Same(copy.FindChild("Caption")!.GetComponent<Label>(), copied.Caption);
        Assert.Equal("灯", copied.Caption!.Text);
        Assert.NotSame(slot.Marks, copied.Marks);
        Assert.Same(copy.FindChild("Caption"), copied.Marks[0]);
        Assert.Null(copied.Callback);
        Assert.True(copied.AwakeSawCaption);

        Slot.Clicks = 0;
        copy.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, Slot.Clicks);
    }
}
