/*
 * Checks that preferences survive a save, a crash in the middle of one and a damaged file, and
 * that AtomicFile sweeps up temporaries left behind. Prefs keeps its values in memory; Prefs.Reset
 * drops them, so the next read goes to the file, and the tests use that to stand in for a restart.
 * Crashes are staged through the static AtomicFile hooks, which must be cleared again before other
 * tests write.
 */
using Loom.Headless;
using Loom.Storage;
using Xunit;

namespace Loom.Tests.Storage;

[Collection(WorldCollection.Name)]
public sealed class PrefsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose()
    {
        AtomicFile.DuringWrite = null;
        AtomicFile.BeforeReplace = null;
        host.Dispose();
    }

    /// <summary>
    /// Assert.Throws wants this exact type, so a real I/O error cannot pass for the staged crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }

    [Fact]
    public void Values_round_trip_through_the_file()
    {
        Prefs.SetInt("AudioVolume", 7);
        Prefs.SetFloat("speed", 0.1f);
        Prefs.SetString("languageKey", "zh-hans 简体");
        Prefs.Save();
        // Without the reset the values would come from memory and the file would go untested.
        Prefs.Reset();
        Assert.Equal(7, Prefs.GetInt("AudioVolume"));
        Assert.Equal(0.1f, Prefs.GetFloat("speed"));
        Assert.Equal("zh-hans 简体", Prefs.GetString("languageKey"));
        Assert.True(Prefs.HasKey("speed"));
        Prefs.DeleteKey("speed");
        Assert.False(Prefs.HasKey("speed"));
        Assert.Equal(3, Prefs.GetInt("missing", 3));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void Crash_during_write_leaves_the_old_file_readable(int crashAfterBytes)
    {
        Prefs.SetString("a", "old");
        Prefs.Save();
        Prefs.SetString("a", "new value that is much longer than the old one");
        // The hook throws after the given number of bytes: 5 leaves a partly written temporary, 0
        // stops before any content.
        AtomicFile.DuringWrite = (crashAfterBytes, () => throw new SimulatedCrash());
        Assert.Throws<SimulatedCrash>(Prefs.Save);
        AtomicFile.DuringWrite = null;
        Prefs.Reset();
        Assert.Equal("old", Prefs.GetString("a"));
        // One file in the folder means that the broken temporary was removed too.
        Assert.Single(Directory.GetFiles(host.PersistentFolder));
    }

    [Fact]
    public void Crash_before_replace_keeps_old_file()
    {
        Prefs.SetInt("n", 1);
        Prefs.Save();
        Prefs.SetInt("n", 2);
        // Here the new content is complete, but the crash comes before it takes the old file's
        // place, so 1 must still be read.
        AtomicFile.BeforeReplace = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(Prefs.Save);
        AtomicFile.BeforeReplace = null;
        Prefs.Reset();
        Assert.Equal(1, Prefs.GetInt("n"));
    }

    [Fact]
    public void Broken_file_is_moved_aside_and_defaults_serve()
    {
        File.WriteAllText(Path.Combine(host.PersistentFolder, Prefs.FileName), "{ not json");
        // The file was written behind the back of Prefs, so the memory has to be dropped for it to
        // be noticed.
        Prefs.Reset();
        Assert.Equal(4, Prefs.GetInt("x", 4));
        Assert.Contains(Directory.GetFiles(host.PersistentFolder), f => f.Contains(".corrupt-"));
    }

    [Fact]
    public void A_key_written_twice_keeps_its_last_value_and_the_file_is_read_once()
    {
        var path = Path.Combine(host.PersistentFolder, Prefs.FileName);
        File.WriteAllText(path, "{\"a\":1,\"b\":\"x\",\"a\":2}");
        Prefs.Reset();

        Assert.Equal(2, Prefs.GetInt("a"));
        // With the file gone, "b" can only come from memory, which shows that the first read
        // loaded all the values.
        File.Delete(path);
        Assert.Equal("x", Prefs.GetString("b"));
        // Saving writes the file anew from memory, so the last value of "a" is still there after
        // another reset.
        Prefs.Save();
        Prefs.Reset();
        Assert.Equal(2, Prefs.GetInt("a"));
    }

    [Fact]
    public void An_unreadable_file_is_read_once_and_then_served_from_memory()
    {
        var path = Path.Combine(host.PersistentFolder, Prefs.FileName);
        // The text is well-formed JSON, but the escape is half of a surrogate pair and cannot
        // become a valid string, so it fails later than a syntax error would.
        File.WriteAllText(path, "{\"a\":\"\\ud800\"}");
        Prefs.Reset();

        Assert.Equal(4, Prefs.GetInt("a", 4));
        Prefs.SetInt("a", 5);
        Assert.Equal(5, Prefs.GetInt("a"));
        // Three calls touched the preferences, yet one error is logged: the failed read is not
        // tried again on each access.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("preferences unreadable", StringComparison.Ordinal));
    }
}

[Collection(WorldCollection.Name)]
public sealed class AtomicFileTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private string Put(string name, TimeSpan age)
    {
        var path = Path.Combine(host.PersistentFolder, name);
        File.WriteAllText(path, "x");
        // The age counts back from the same fixed noon that the sweep test passes as now, so it is
        // exact whatever the clock says.
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc) - age);
        return path;
    }

    [Fact]
    public void The_sweep_removes_only_stale_temporaries_of_our_own_pattern()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var killed = Put(AtomicFile.TemporaryFor("save.json"), TimeSpan.FromHours(3));
        // A file of exactly the limit's age already counts as stale.
        var killedPrefs = Put(AtomicFile.TemporaryFor(Prefs.FileName), AtomicFile.StaleAfter);
        var young = Put(AtomicFile.TemporaryFor("save_1.json"), TimeSpan.FromSeconds(5));
        // These must stay: one too young, two with ordinary names, and three near misses of the
        // pattern, with upper-case digits, seven digits instead of eight, and no leading dot.
        var kept = new[]
        {
            young,
            Put("save.json", TimeSpan.FromHours(3)),
            Put("notes.tmp", TimeSpan.FromHours(3)),
            Put(".save.json.ABCDEF12.tmp", TimeSpan.FromHours(3)),
            Put(".save.json.abcdef1.tmp", TimeSpan.FromHours(3)),
            Put("save.json.0123abcd.tmp", TimeSpan.FromHours(3)),
        };

        Assert.Equal(2, AtomicFile.SweepTemporaries(host.PersistentFolder, now));

        Assert.False(File.Exists(killed));
        Assert.False(File.Exists(killedPrefs));
        Assert.All(kept, path => Assert.True(File.Exists(path), path));
        // A folder that does not exist gives 0 and no exception.
        Assert.Equal(0, AtomicFile.SweepTemporaries(Path.Combine(host.PersistentFolder, "missing"), now));
    }

    [Fact]
    public void A_folder_is_flushed_where_the_system_allows_it()
    {
        // The result tells whether the flush took place: true on Linux and macOS, false elsewhere.
        // A missing folder gives false on any system instead of throwing.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), FolderFlush.Flush(host.PersistentFolder));
        Assert.False(FolderFlush.Flush(Path.Combine(host.PersistentFolder, "missing")));
    }
}
