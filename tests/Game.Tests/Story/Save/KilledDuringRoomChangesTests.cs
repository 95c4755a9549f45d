using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using ContentBuilder;
using MistyHarbour.Boot;
using Loom.Headless;
using Loom.Storage;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// The headless game (tests/Programs/RoomChanges) walks between two rooms in a process of its own, each room written as the
/// automatic save behind the frame, and is killed outright at a random moment of a room change, again and again.
/// After every kill each save file holds either its bytes from before or a whole new save, and the next start
/// continues from it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class KilledDuringRoomChangesTests(ITestOutputHelper output)
{
    private const int Kills = 24;
    private const string RoundKey = "RoomRound";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly string[] Watched = [SaveLoadManager.DefaultSaveFileName, SaveLoadManager.SystemSaveFileName, SaveLoadManager.StageSaveFileName];

    [Fact]
    public void Killed_at_any_moment_of_its_room_changes_the_game_leaves_each_save_old_or_new_and_readable()
    {
        var streaming = TestRunFolder.NewFolder("killed-content-");
        ContentBuild.Build(ContentLocator.FindRoot()!, streaming);
        var data = TestRunFolder.NewFolder("killed-data-");
        WriteStartingSave(data, streaming);
        var folder = Path.Combine(data, "Avg");
        var seed = Random.Shared.Next();
        var random = new Random(seed);
        var round = 1;
        var midWrite = 0;
        var before = Read(folder);
        for (var kill = 1; kill <= Kills; kill++)
        {
            var what = "kill " + kill + " (seed " + seed.ToString(CultureInfo.InvariantCulture) + ")";
            var rounds = RunAndKill(streaming, data, round, random, what);
            if (Directory.GetFiles(folder, ".*.tmp") is { Length: > 0 } unfinished)
            {
                // A write was under way: its temporary file never replaced the save. The next start sweeps such files
                // once they are old; here they go at once, so each kill is counted by itself.
                midWrite++;
                foreach (var file in unfinished)
                    File.Delete(file);
            }
            var after = Read(folder);
            // A start may write the automatic save again before its first change, with the round it continued.
            rounds.Add(round - 1);
            AssertOldOrNew(before, after, rounds, what);
            before = after;
            round = rounds.Max() + 1;
        }
        // The last kill's files too are continued from, and the rooms were saved as they changed.
        RunAndKill(streaming, data, round, random, "the start after the last kill");
        Assert.True(PlayerData.FromJson(StoredText.Decode(before[SaveLoadManager.DefaultSaveFileName])).GetFloat(RoundKey) >= Kills,
            "the room changes were not saved");
        Assert.Empty(Directory.GetFiles(folder, "*" + SaveLoadManager.CorruptInfix + "*"));
        output.WriteLine(Kills + " kills, " + midWrite + " in the middle of a write (seed " + seed.ToString(CultureInfo.InvariantCulture) + ")");
    }

    /// <summary>The automatic save in the lighthouse's store room, with the stage record, as a run leaves them.</summary>
    private static void WriteStartingSave(string data, string streaming)
    {
        using var host = HeadlessHost.CreateIn(data, streaming);
        var store = ShippedGame.NewStore();
        store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
        store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
        store.SetFloat(FlowKeys.San, 100f);
        store.SetFloat(RoundKey, 0f);
        Assert.True(SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName));
        var stages = new PlayerData();
        stages.SetFloat("C2_LightTheLamp", 1f);
        Assert.True(SaveLoadManager.SaveStage(stages));
        BackgroundWrites.WaitForAll();
    }

    /// <summary>
    /// Starts the game, waits until it walks, lets it change rooms once or twice, then kills it at a random moment
    /// of its next change (within as long as its last change took). The rounds it announced.
    /// </summary>
    private static List<int> RunAndKill(string streaming, string data, int firstRound, Random random, string what)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildPath());
        start.ArgumentList.Add(streaming);
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(firstRound.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var lines = new BlockingCollection<string>();
        var errors = new ConcurrentQueue<string>();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                errors.Enqueue(e.Data);
        };
        child.BeginErrorReadLine();
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
                lines.Add(line);
            lines.CompleteAdding();
        });
        var rounds = new List<int>();
        try
        {
            string Next(string waitingFor)
            {
                if (!lines.TryTake(out var next, Patience))
                    throw new Xunit.Sdk.XunitException(what + ": no " + waitingFor + " from the game; it said: " + string.Join("\n", errors));
                return next;
            }
            while (Next("ready") != "ready")
            {
            }
            // Changes run whole, then the kill comes a random number of frames into the next one (of as many as the
            // last change took), while the game runs on by itself.
            var changes = random.Next(2, 4);
            var frames = 0;
            var took = 0;
            while (rounds.Count < changes)
            {
                var line = Next("room change");
                if (line == "frame")
                {
                    frames++;
                    continue;
                }
                if (!line.StartsWith("round ", StringComparison.Ordinal))
                    continue;
                rounds.Add(int.Parse(line["round ".Length..], NumberStyles.None, CultureInfo.InvariantCulture));
                (took, frames) = (frames, 0);
            }
            for (var wait = random.Next(0, took + 1); wait > 0;)
            {
                if (Next("a frame") == "frame")
                    wait--;
            }
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        reader.Wait();
        foreach (var line in lines)
        {
            if (line.StartsWith("round ", StringComparison.Ordinal))
                rounds.Add(int.Parse(line["round ".Length..], NumberStyles.None, CultureInfo.InvariantCulture));
        }
        return rounds;
    }

    /// <summary>Each watched file is there, is a whole save (it reads and writes back to the same text), and is its old bytes or a save of a round the game reached.</summary>
    private static void AssertOldOrNew(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after, List<int> rounds, string what)
    {
        foreach (var name in Watched)
        {
            Assert.True(after.TryGetValue(name, out var bytes), what + ": " + name + " is gone");
            if (before.TryGetValue(name, out var old) && old.AsSpan().SequenceEqual(bytes))
                continue;
            var text = StoredText.Decode(bytes!);
            PlayerData store;
            try
            {
                store = PlayerData.FromJson(text);
            }
            catch (FormatException e)
            {
                throw new Xunit.Sdk.XunitException(what + ": " + name + " does not read: " + e.Message + "\n" + text);
            }
            Assert.True(store.ToJson() == text, what + ": " + name + " is not a whole save:\n" + text);
            Assert.Equal(SaveLoadManager.SaveDataVersion, store.GetString(SaveLoadManager.SaveDataVersionKey));
            if (name == SaveLoadManager.DefaultSaveFileName)
                Assert.True(rounds.Contains((int)store.GetFloat(RoundKey)), what + ": the automatic save is of no round the game reached: " + store.GetFloat(RoundKey));
        }
    }

    private static Dictionary<string, byte[]> Read(string folder) =>
        Watched.Where(name => File.Exists(Path.Combine(folder, name))).ToDictionary(name => name, name => File.ReadAllBytes(Path.Combine(folder, name)));

    /// <summary>The game built beside this assembly: tests/Programs/RoomChanges/bin/CONFIGURATION/FRAMEWORK.</summary>
    private static string ChildPath()
    {
        var framework = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = framework.Parent!;
        var path = Path.GetFullPath(Path.Combine(configuration.Parent!.Parent!.Parent!.FullName, "Programs", "RoomChanges", "bin", configuration.Name, framework.Name, "Lantern.RoomChanges.dll"));
        Assert.True(File.Exists(path), "the room-changing game is not built: " + path);
        return path;
    }
}
