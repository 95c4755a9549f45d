using Loom.Graphics;
using Loom.Media.Video;
using MistyHarbour.Story.Json;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit.Expressions;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Boot;

/// <summary>
/// What the road's page changes run in their first frames is all in the release build's precompiled code: the run's
/// first save written and read back as a new game starts, the story screen's film frames and its opaque picture,
/// a label's material, a choice's conditions, a list's rows, a turned object, figure or text, the chat's replay. Each would otherwise
/// be compiled in the frame that first runs it, a stutter of milliseconds where the player looks.
/// </summary>
public sealed class FirstFramesPrecompiledTests
{
    public static TheoryData<string, Type, string?> FirstFrameCode() => new()
    {
        { "the run's stored records written", typeof(CompactJsonWriter), null },
        { "a stored record's arrays read", typeof(JsonRead), nameof(JsonRead.Array) },
        { "a stored record's objects read", typeof(JsonRead), nameof(JsonRead.Objects) },
        { "a label's rich-text material", typeof(LocalizationMgr), nameof(LocalizationMgr.GetCurrentMaterial) },
        { "a condition compiled, looked up and evaluated", typeof(CompiledCondition), null },
        { "a film's frames held and dropped", typeof(VideoPlayer), null },
        { "a film's decoded frames", Platform("Loom.Media.Video.DecodedFrames"), null },
        { "a picture looked at for opacity", typeof(Texture2D), "AllOpaque" },
        { "a turned object placed", typeof(Loom.Transform), nameof(Loom.Transform.LocalMatrix) },
        { "a turned object's rotation read", typeof(Loom.Transform), nameof(Loom.Transform.LocalRotation) },
        { "the rotations built", typeof(Loom.Rotations), null },
        { "a figure's bones posed", typeof(Loom.Media.Figures.FigurePose), nameof(Loom.Media.Figures.FigurePose.UpdateWorld) },
        { "a turned box's corners", typeof(Loom.Physics2D.Shape2D), nameof(Loom.Physics2D.Shape2D.Box) },
        { "a list's rows placed", Platform("Loom.UI.RowExtents"), null },
        { "a turned text drawn into a target", Platform("Loom.Rendering.Targets.TargetUIRenderer"), "DrawText" },
        { "the chat's replay of unread messages", typeof(MistyHarbour.Pages.Chat.ChatView), null },
        { "a read-ahead's held entries", typeof(BundleReadAhead), null },
        { "work handed to a worker", typeof(Loom.LoopTasks), nameof(Loom.LoopTasks.RunOnWorker) },
        { "a lens tile sampled", typeof(MistyHarbour.MiniGames.Rotation.TileLooks), "Sample" },
        { "a lens tile's turns compared", typeof(MistyHarbour.MiniGames.Rotation.TileLooks), "LooksTheSame" },
        { "a lens tile's look-alike turns, sampled and compared", typeof(MistyHarbour.MiniGames.Rotation.TileLooks), null },
        { "a lens laid out with its keyboard order", typeof(MistyHarbour.MiniGames.Rotation.WireConnectGame), "Init" },
        { "the targets under a point, for a key's move", typeof(Loom.UI.EventSystem), nameof(Loom.UI.EventSystem.RaycastAll) },
        { "a covered control found", typeof(Loom.UI.KeyboardFocus), nameof(Loom.UI.KeyboardFocus.IsCovered) },
        { "a room's prompts placed", typeof(MistyHarbour.WalkMap.RoomPrompts), "PlaceShownPrompts" },
        { "a prompt lifted over those placed", typeof(MistyHarbour.WalkMap.PromptPlacement), nameof(MistyHarbour.WalkMap.PromptPlacement.Place) },
        { "a figure's pictures swapped", Platform("Loom.Media.Figures.FigureSampler"), "Apply" },
        { "a line's name plate placed", typeof(MistyHarbour.Story.Screen.DialogueTextDisplayer), "ShowRoleNamePanel" },
        { "a portrait moved aside", typeof(MistyHarbour.Toolkit.ElementPlacement), null },
        { "a choice against the clock waited on", typeof(MistyHarbour.Story.Screen.OptionView), "CorWaitForOptionSelection" },
    };

    /// <summary>A type the engine keeps to itself, by its full name.</summary>
    private static Type Platform(string name) =>
        typeof(VideoPlayer).Assembly.GetType(name) ?? throw new InvalidOperationException("the engine has no " + name);

    [Theory]
    [MemberData(nameof(FirstFrameCode))]
    public void Runs_only_code_the_release_build_precompiles(string what, Type type, string? method)
    {
        var found = method == null ? FirstUseCompiles.In(type) : FirstUseCompiles.InMethod(type, method);
        Assert.True(found.Count == 0, what + ": " + string.Join("; ", found));
    }

    /// <summary>
    /// A line read for the first time is looked up and counted within the precompiled code. The runtime's own list of
    /// numbers that holds the record's lines is left out: its library's precompiled code carries it (the road's
    /// compiled names never list it).
    /// </summary>
    [Fact]
    public void A_line_counted_as_read_runs_only_code_the_release_build_precompiles()
    {
        var found = new[] { nameof(ReadLinesRecord.Add), "LoadOnce", "Count", "MarkKnown" }
            .SelectMany(method => FirstUseCompiles.InMethod(typeof(ReadLinesRecord), method)).Distinct()
            .Where(call => !call.Contains("List`1[System.Int32]", StringComparison.Ordinal)).ToList();
        Assert.True(found.Count == 0, string.Join("; ", found));
    }

    /// <summary>
    /// A run's start takes its backlog and counts in the lines read before within the precompiled code; the runtime's
    /// list of numbers that holds them is left out, as above.
    /// </summary>
    [Fact]
    public void A_run_taking_its_backlog_runs_only_code_the_release_build_precompiles()
    {
        var found = FirstUseCompiles.InMethod(typeof(HistoryChatMgr), nameof(HistoryChatMgr.Init))
            .Where(call => !call.Contains("List`1[System.Int32]", StringComparison.Ordinal)).ToList();
        Assert.True(found.Count == 0, string.Join("; ", found));
    }

    /// <summary>
    /// A text's line breaks (a paragraph's last line given company too) are kept in precompiled code. The styled
    /// characters' own list is left out: every layout reads it, from the first frame of the title on.
    /// </summary>
    [Fact]
    public void A_texts_line_breaks_run_only_code_the_release_build_precompiles()
    {
        var found = FirstUseCompiles.InMethod(Platform("Loom.Text.TextLayout"), "BreakLines")
            .Where(call => !call.Contains("[Loom.Text.StyledChar]", StringComparison.Ordinal)).ToList();
        Assert.True(found.Count == 0, string.Join("; ", found));
    }

    /// <summary>Every kind of node of a compiled expression evaluates within the precompiled code.</summary>
    [Fact]
    public void Expressions_evaluate_only_code_the_release_build_precompiles()
    {
        var nodes = typeof(ExpressionNode).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(ExpressionNode))).ToArray();
        Assert.True(nodes.Length >= 4, "the kinds of node: " + nodes.Length);
        var found = nodes.Append(typeof(ExpressionNode)).SelectMany(t => FirstUseCompiles.InMethod(t, nameof(ExpressionNode.Evaluate))).ToList();
        Assert.True(found.Count == 0, string.Join("; ", found));
    }
}
