/*
 * Pins down when components get their life-cycle calls and how scene objects are destroyed, found
 * and reparented. A recording component appends tagged entries to a static list, and the tests
 * clear that list, act, step the host and compare the exact sequence. Creation and activation take
 * effect inside the call itself, whereas Start, the updates and a plain Destroy wait for a step.
 */
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Component
    {
        public static List<string> Calls { get; } = new();
        /// <summary>
        /// Set this before AddComponent: Awake can run inside that call, so a Tag assigned on the
        /// returned component would come too late for the first entries.
        /// </summary>
        public static string NextTag = "";
        public string Tag = NextTag;

        protected override void Awake() => Calls.Add(Tag + ":awake");
        protected override void OnEnable() => Calls.Add(Tag + ":enable");
        protected override void OnDisable() => Calls.Add(Tag + ":disable");
        protected override void Start() => Calls.Add(Tag + ":start");
        protected override void Update() => Calls.Add(Tag + ":update");
        protected override void LateUpdate() => Calls.Add(Tag + ":late");
        protected override void OnDestroy() => Calls.Add(Tag + ":destroy");
    }

    [Fact]
    public void Calls_life_cycle_in_order_and_updates_in_hierarchy_order()
    {
        Recorder.Calls.Clear();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        Recorder.NextTag = "r";
        root.AddComponent<Recorder>();
        Recorder.NextTag = "c";
        child.AddComponent<Recorder>();
        Assert.Equal(["r:awake", "r:enable", "c:awake", "c:enable"], Recorder.Calls);

        Recorder.Calls.Clear();
        host.Step();
        // Each phase finishes for both objects before the next one begins, parent ahead of child:
        // starts, then updates, then late updates.
        Assert.Equal(["r:start", "c:start", "r:update", "c:update", "r:late", "c:late"], Recorder.Calls);

        Recorder.Calls.Clear();
        child.SetActive(false);
        Assert.Equal(["c:disable"], Recorder.Calls);
        host.Step();
        Assert.Equal(["c:disable", "r:update", "r:late"], Recorder.Calls);

        Recorder.Calls.Clear();
        SceneObject.Destroy(root);
        // Destroy only marks the object; it still gets its updates in the coming frame and goes
        // away at the end of it.
        Assert.False(root.IsDestroyed);
        host.Step();
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The child was switched off earlier, so it gets no second disable call. Destruction runs
        // child first, then root.
        Assert.Equal(["r:update", "r:late", "r:disable", "c:destroy", "r:destroy"], Recorder.Calls);
    }

    [Fact]
    public void Object_set_up_while_inactive_wakes_on_first_activation()
    {
        Recorder.Calls.Clear();
        var o = new SceneObject("o");
        o.SetActive(false);
        Recorder.NextTag = "x";
        o.AddComponent<Recorder>();
        // Adding a component to an inactive object holds back even Awake, and stepping does not
        // change that; the first activation brings awake and enable together.
        Assert.Empty(Recorder.Calls);
        host.Step();
        Assert.Empty(Recorder.Calls);
        o.SetActive(true);
        Assert.Equal(["x:awake", "x:enable"], Recorder.Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds()
    {
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 0.5f);
        // The delay ends exactly on the 30th step, as with frames of 1/60 s: 29/60 is about 0.483,
        // still short of 0.5, and 30/60 reaches it.
        host.Step(29);
        Assert.False(o.IsDestroyed);
        host.Step(1);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Finds_by_path_child_and_descendant()
    {
        var game = new SceneObject("Game");
        var canvas = new SceneObject("Canvas", game);
        var bottom = new SceneObject("BottomLayer", canvas);
        // Switched off so that the lookups below also prove that inactive objects are found.
        bottom.SetActive(false);
        Assert.Same(bottom, World.Find("Game/Canvas/BottomLayer"));
        Assert.Same(canvas, game.FindChild("Canvas"));
        // FindChild looks at direct children only, and BottomLayer is a grandchild of Game;
        // FindDescendant goes deeper.
        Assert.Null(game.FindChild("BottomLayer"));
        Assert.Same(bottom, game.FindDescendant("BottomLayer"));
        Assert.Null(World.Find("Game/Nope"));
        Assert.False(bottom.ActiveInHierarchy);
        Assert.True(canvas.ActiveInHierarchy);
    }

    [Fact]
    public void Reparent_keeps_world_placement_only_when_asked()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new System.Numerics.Vector3(100, 0, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new System.Numerics.Vector3(10, 5, 0);
        b.SetParent(a, keepWorld: true);
        Assert.Equal(new System.Numerics.Vector3(10, 5, 0), b.Transform.Position);
        // The world position stays at 10, so the local x becomes 10 - 100 = -90 under the parent
        // at 100.
        Assert.Equal(new System.Numerics.Vector3(-90, 5, 0), b.Transform.LocalPosition);
        var c = new SceneObject("c");
        c.Transform.LocalPosition = new System.Numerics.Vector3(1, 1, 0);
        c.SetParent(a, keepWorld: false);
        // Here the local position is kept instead, so the world x moves to 100 + 1 = 101.
        Assert.Equal(new System.Numerics.Vector3(101, 1, 0), c.Transform.Position);
        Assert.Equal(1, c.SiblingIndex);
        c.SetAsFirstSibling();
        Assert.Same(c, a.GetChild(0));
    }
}
