/*
 * Checks that BackgroundWrites saves files off the calling thread, in order, and that a world
 * reset waits for it. The tests steer the writer through the AtomicFile.BeforeReplace hook, which
 * runs after the temporary file is written and before it takes the real name. Two events make the
 * timing certain: atReplace tells the test that the writer has arrived, and letGo lets it go on.
 * The hook is shared state, so Dispose clears it once the writer is done.
 */
using Loom.Headless;
using Loom.Storage;
using Xunit;

namespace Loom.Tests.Storage;

[Collection(WorldCollection.Name)]
public sealed class BackgroundWritesTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly ManualResetEventSlim atReplace = new();
    private readonly ManualResetEventSlim letGo = new();

    private string PathIn(string name) => Path.Combine(host.PersistentFolder, "Avg", name);

    public void Dispose()
    {
        // The order matters: a writer still held would make WaitForAll block for good, and the
        // events may be disposed of only when no writer can touch them.
        letGo.Set();
        BackgroundWrites.WaitForAll();
        AtomicFile.BeforeReplace = null;
        host.Dispose();
        atReplace.Dispose();
        letGo.Dispose();
    }

    /// <summary>Holds the writer just before it replaces a file, until the test lets it go.</summary>
    private void HoldTheWriter() => AtomicFile.BeforeReplace = _ =>
    {
        atReplace.Set();
        letGo.Wait();
    };

    [Fact]
    public void A_write_reads_back_at_once_lands_in_order_and_keeps_only_the_latest_bytes_of_a_waiting_path()
    {
        var save = PathIn("save.json");
        var record = PathIn("StageSave.json");
        // This write runs on the test's own thread, so it has to come before the hook; after it,
        // the test would hold itself.
        AtomicFile.WriteAllText(save, "old");
        HoldTheWriter();

        BackgroundWrites.WriteAllText(save, "first");
        Assert.True(atReplace.Wait(TimeSpan.FromSeconds(30)), "the writer never reached the file");
        // The first write is under way, held before its replace: the file still holds the old text.
        BackgroundWrites.WriteAllText(record, "reached");
        BackgroundWrites.WriteAllText(save, "second");
        // While the first write is held, a path keeps one waiting entry, so "third" takes the
        // place of "second", which never reaches the disk.
        BackgroundWrites.WriteAllText(save, "third");
        Assert.Equal("old", File.ReadAllText(save));
        Assert.True(BackgroundWrites.TryGetWaiting(save, out var waiting));
        Assert.Equal("third", System.Text.Encoding.UTF8.GetString(waiting));
        Assert.True(BackgroundWrites.TryGetWaiting(record, out _));

        var replaced = new List<string>();
        // The held write is already inside the old hook, so this one records just the replaces
        // that follow it: two, not three.
        AtomicFile.BeforeReplace = temp => replaced.Add(Path.GetFileName(temp));
        letGo.Set();
        BackgroundWrites.WaitForAll();

        Assert.Equal("third", File.ReadAllText(save));
        Assert.Equal("reached", File.ReadAllText(record));
        Assert.False(BackgroundWrites.TryGetWaiting(save, out _));
        Assert.False(BackgroundWrites.TryGetWaiting(record, out _));
        // The record was asked for before the save's second write: it lands first, and the save's two later
        // writes land as one.
        Assert.Equal(2, replaced.Count);
        Assert.StartsWith(".StageSave.json.", replaced[0], StringComparison.Ordinal);
        Assert.StartsWith(".save.json.", replaced[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_leaves_the_previous_file()
    {
        var save = PathIn("save.json");
        AtomicFile.WriteAllText(save, "kept");
        // The failure comes before the replace, so the old file has not been touched yet.
        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");

        BackgroundWrites.WriteAllText(save, "lost");
        BackgroundWrites.WaitForAll();

        Assert.Equal("kept", File.ReadAllText(save));
        // A failed write is dropped, not kept for another try; the log entry with its path and the
        // cause is what remains of it.
        Assert.False(BackgroundWrites.TryGetWaiting(save, out _));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("disk full", StringComparison.Ordinal)
            && e.Message.Contains(save, StringComparison.Ordinal));
        // The temporary file must go as well, though the replace never happened.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(save)!, ".*.tmp"));
    }

    [Fact]
    public void The_worlds_reset_waits_for_the_writes_under_way()
    {
        var save = PathIn("save.json");
        using var resetting = new ManualResetEventSlim();
        // The write is held until the reset has begun (a holder that resets before the services sets the flag).
        EngineState.Register(typeof(ResetBegins), resetting.Set, ResetStage.Routines);
        AtomicFile.BeforeReplace = _ => resetting.Wait();
        try
        {
            BackgroundWrites.WriteAllText(save, "written before the game closed");
            // The reset sets the event at its Routines stage, which frees the writer, and must
            // then wait for it. Waiting for the writes before that stage would block both sides.
            Engine.Reset();
        }
        finally
        {
            // Without this, a later reset would call Set on an event that has been disposed of.
            EngineState.Unregister(typeof(ResetBegins));
        }

        Assert.True(resetting.IsSet);
        Assert.Equal("written before the game closed", File.ReadAllText(save));
    }

    /// <summary>
    /// Serves merely as the key under which the reset callback is registered and removed.
    /// </summary>
    private static class ResetBegins
    {
    }
}
