/*
 * Exercises the tree of red-point hints, in which a parent follows its child, and the buttons
 * whose dots mirror a node's state. Init builds the static tree and sets the map hint from a
 * PlayerData store and the ids that MapSceneIds returns; Bind ties a node to a button, and
 * SetState, a refresh or a click may then change it. Tree, player data and id source are static
 * and shared between tests, so Reset empties the tree through Dispose.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RedPointSystemTests : CanvasWorld
{
    /// <summary>
    /// Map is a child of Root in the tree that Init builds, so the state of Root follows that of
    /// Map.
    /// </summary>
    private const string Root = RedPointNodeKey.HomeScene_PhoneBtn;
    private const string Map = RedPointNodeKey.PhoneView_appBtnMap;

    public RedPointSystemTests()
    {
        Log.ResetForTests();
        // Two ids, of which a test unlocks at most one: a single unseen map is enough to raise the
        // hint.
        RedPointSystem.MapSceneIds = () => ["harbour", "lighthouse"];
    }

    /// <summary>
    /// Writes both flags the hint depends on. It shows only for a map that is unlocked while its
    /// reveal is still unseen.
    /// </summary>
    private static PlayerData Unlocked(string id, bool seen)
    {
        var store = new PlayerData();
        store.SetBool("UnlockMap_" + id, true);
        store.SetBool("UnlockMapMaskState_" + id, seen);
        return store;
    }

    private static IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    private Button ButtonWithDot(string name)
    {
        var item = SceneObject.CreateUI(name, canvas);
        var button = item.AddComponent<Button>();
        // The dot is a child under this exact name, by which the tests look it up again.
        SceneObject.CreateUI(RedPoint.DotObjectName, item);
        return button;
    }

    public static TheoryData<bool, bool, RedPointState> Hints => new()
    {
        // unlocked, its reveal seen, the state both nodes take
        { false, false, RedPointState.Hide },
        { true, false, RedPointState.Show },
        { true, true, RedPointState.Hide },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void The_map_hint_shows_while_an_unlocked_map_was_not_seen_and_its_root_follows(bool unlocked, bool seen, RedPointState state)
    {
        var store = unlocked ? Unlocked("lighthouse", seen) : new PlayerData();

        RedPointSystem.Init(store);

        Assert.Equal(state, RedPointSystem.GetNode(Map)!.redPointState);
        Assert.Equal(state, RedPointSystem.GetNode(Root)!.redPointState);
    }

    [Fact]
    public void Binding_while_the_hint_shows_shows_the_dot_and_hiding_the_child_hides_the_root()
    {
        RedPointSystem.Init(Unlocked("harbour", seen: false));
        var phone = ButtonWithDot("PhoneBtn");

        // Binding applies the node's present state at once: Init raised the hint before this
        // button was bound.
        RedPointSystem.Bind(Root, phone);
        Assert.True(phone.SceneObject.Find(RedPoint.DotObjectName)!.ActiveSelf);

        // Hides the child by hand; the change travels up to Root and on to the dot of its bound
        // button.
        RedPointSystem.SetState(Map, RedPointState.Hide, 0);
        Assert.Equal(RedPointState.Hide, RedPointSystem.GetNode(Root)!.redPointState);
        Assert.False(phone.SceneObject.Find(RedPoint.DotObjectName)!.ActiveSelf);
    }

    [Fact]
    public void A_click_on_a_lasting_node_changes_nothing()
    {
        RedPointSystem.Init(Unlocked("harbour", seen: false));
        var phone = ButtonWithDot("PhoneBtn");
        RedPointSystem.Bind(Root, phone);

        // The click leaves the root's hint up, whereas the Once node in the next test is hidden by
        // one.
        phone.OnClick.Invoke();

        Assert.Equal(RedPointState.Show, RedPointSystem.GetNode(Root)!.redPointState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_node_bound_again_keeps_one_handler_on_its_last_button_only(bool anotherButton)
    {
        var first = ButtonWithDot("First");
        var second = anotherButton ? ButtonWithDot("Second") : first;
        // Made directly, outside the system's tree, and of the type that a click hides.
        var node = new RedPoint("Once", "Once", isRoot: true, RedPointType.Once);
        node.SetState("Once", RedPointState.Show, 1);
        node.Bind(first);
        node.Bind(second);

        // The earlier button no longer runs the node.
        first.OnClick.Invoke();
        // With two buttons the first has lost its handler, so Show remains. With one button bound
        // twice, the click still runs the node and hides it.
        Assert.Equal(anotherButton ? RedPointState.Show : RedPointState.Hide, node.redPointState);

        // Unbound, no second handler is left behind on the last button.
        node.SetState("Once", RedPointState.Show, 1);
        // Show was set again just above because the single-button case had hidden it; the click
        // below must then leave it in place.
        node.UnBind();
        second.OnClick.Invoke();
        Assert.Equal(RedPointState.Show, node.redPointState);
    }

    [Fact]
    public void Keys_the_table_lacks_and_nodes_not_registered_are_logged_and_ignored()
    {
        var button = ButtonWithDot("Other");
        // These three calls come before Init has registered the nodes; the three after it use a
        // key the table lacks.
        RedPointSystem.RefreshRedPointTree();
        RedPointSystem.Bind(Root, button);
        RedPointSystem.UnBind(Map);

        RedPointSystem.Init(new PlayerData());
        RedPointSystem.SetState("NoSuchKey", RedPointState.Show, 0);
        RedPointSystem.Bind("NoSuchKey", button);
        RedPointSystem.UnBind("NoSuchKey");

        // The total is exact, so a call that starts logging twice or falls silent changes it.
        Assert.Equal(5, Errors.Count());
        Assert.Equal(RedPointState.Hide, RedPointSystem.GetNode(Root)!.redPointState);
    }

    [Fact]
    public void A_refresh_without_a_run_or_without_maps_hides_the_hint()
    {
        RedPointSystem.Init(Unlocked("harbour", seen: false));
        // harbour is still unlocked and unseen, so only the missing list of maps can hide the
        // hint.
        RedPointSystem.MapSceneIds = () => null;

        RedPointSystem.RefreshRedPointTree();
        Assert.Equal(RedPointState.Hide, RedPointSystem.GetNode(Map)!.redPointState);

        // The list of maps is back; now the player data is what is missing.
        RedPointSystem.MapSceneIds = () => ["harbour"];
        RedPointSystem.playerData = null;
        RedPointSystem.RefreshRedPointTree();
        Assert.Equal(RedPointState.Hide, RedPointSystem.GetNode(Root)!.redPointState);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Removing_a_child_detaches_it_and_disposing_the_system_empties_it()
    {
        RedPointSystem.Init(new PlayerData());

        RedPointSystem.Remove(Map);
        Assert.Null(RedPointSystem.GetNode(Map));
        Assert.Empty(RedPointSystem.GetNode(Root)!.Children);

        // Init brings back the removed Map. Keeping a reference to it shows that Dispose clears
        // the node itself, not only the tree that held it.
        RedPointSystem.Init(new PlayerData());
        var child = RedPointSystem.GetNode(Map)!;
        RedPointSystem.Dispose();
        Assert.Empty(RedPointSystem.redPointTree);
        Assert.Null(child.NodeKey);
        Assert.Equal(RedPointState.None, child.redPointState);
        Assert.Empty(Errors);
    }

    protected override void Reset() => RedPointSystem.Dispose();
}
