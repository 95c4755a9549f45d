/*
 * Exercises the watch list a walk-map gameplay keeps on player data stores: a handler is held
 * once, against one store at a time, and is dropped when the gameplay is destroyed. Tests write a
 * float with SetFloat and read the effect from a shared counter, which starts at zero because
 * xUnit builds a new instance for each test.
 */
using Loom;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PlayerDataWatchesTests : CanvasWorld
{
    private readonly WalkMapGamePlay gamePlay;
    private readonly PlayerData store = new();
    private int calls;

    public PlayerDataWatchesTests() => gamePlay = new SceneObject("GamePlay").AddComponent<WalkMapGamePlay>();

    private void Count() => calls++;

    [Fact]
    public void A_handler_added_twice_runs_once_per_write_and_stops_when_taken_off()
    {
        Assert.True(gamePlay.DataWatches.Add(store, Count));
        // The repeated Add still returns true, yet the write below must raise calls to 1, not 2.
        Assert.True(gamePlay.DataWatches.Add(store, Count));
        store.SetFloat("k", 1f);
        Assert.Equal(1, calls);

        gamePlay.DataWatches.Remove(Count);
        store.SetFloat("k", 2f);
        Assert.Equal(1, calls);
        Assert.Equal(0, gamePlay.DataWatches.Count);
    }

    [Fact]
    public void A_handler_moved_to_another_store_leaves_the_first()
    {
        var other = new PlayerData();
        gamePlay.DataWatches.Add(store, Count);
        gamePlay.DataWatches.Add(other, Count);

        store.SetFloat("k", 1f);
        Assert.Equal(0, calls);
        other.SetFloat("k", 1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Destroying_the_gameplay_takes_every_handler_off_and_refuses_new_ones()
    {
        var waits = 0;
        gamePlay.DataWatches.Add(store, Count);
        // The lambda is a second, distinct handler, so the count is 2 and destruction has more
        // than one to clear.
        gamePlay.DataWatches.Add(store, () => waits++);
        Assert.Equal(2, gamePlay.DataWatches.Count);

        SceneObject.Destroy(gamePlay.SceneObject);
        // A host step runs between the destruction and the write, so the write meets a gameplay
        // already torn down.
        host.Step();
        store.SetFloat("k", 1f);

        Assert.Equal((0, 0), (calls, waits));
        Assert.Equal(0, gamePlay.DataWatches.Count);
        Assert.False(gamePlay.DataWatches.Add(store, Count));
        store.SetFloat("k", 2f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void No_store_is_refused()
    {
        Assert.False(gamePlay.DataWatches.Add(null, Count));
        Assert.False(gamePlay.DataWatches.Contains(Count));
    }
}
