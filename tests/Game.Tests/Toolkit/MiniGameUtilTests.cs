/*
 * Calls the static helper class through its public names and checks a sample answer for each.
 * Simple members go through one table of calls and expected values, with small wrappers such as
 * Departed and Listed that turn several results into one string. The stop flag and the waits need
 * running frames, so they are tested as routines on the scene's canvas, stepped by hand. The flag
 * is static, so Dispose clears it before the scene goes.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit;
using Xunit;

namespace MistyHarbour.Tests.Toolkit;

/// <summary>The shared helpers called by the names the story, the pages and the games know them by.</summary>
[Collection(WorldCollection.Name)]
public sealed class MiniGameUtilTests : IDisposable
{
    private readonly ToolkitScene scene = new();

    public void Dispose()
    {
        // A flag left set would end the timed waits of later tests at once.
        MiniGameUtil.s_isStop = false;
        scene.Dispose();
    }

    /// <summary>Runs the routine on the scene's canvas, from this frame on.</summary>
    private Routine Start(System.Collections.IEnumerator routine) => scene.Canvas.GetComponent<Canvas>()!.StartRoutine(routine);

    private static string Collected(string content)
    {
        var parts = new List<string>();
        MiniGameUtil.CollectLocalizerContent(parts.Add, content);
        return string.Join("|", parts);
    }

    /// <summary>
    /// Shows the result and both outputs in one string: on failure the head still carries the whole
    /// text, and the rest is reported as missing.
    /// </summary>
    private static string Departed(string text) =>
        MiniGameUtil.TryDepartString(text, "_", out var head, out var rest) ? head + "|" + rest : head + "|(none)";

    /// <summary>
    /// Three adds of one value under one key must leave two entries, so a duplicate is refused or
    /// kept depending on the last argument. The first add also has to create the list for a key
    /// that is not there yet.
    /// </summary>
    private static string Listed()
    {
        var map = new Dictionary<string, List<int>>();
        MiniGameUtil.AddToList(map, "a", 1, false);
        MiniGameUtil.AddToList(map, "a", 1, false);
        MiniGameUtil.AddToList(map, "a", 1, true);
        return string.Join(",", map["a"]);
    }

    /// <summary>
    /// Two elements have a single other order, so the expected swap requires that neither shuffle
    /// hands back the order it was given.
    /// </summary>
    private static string Shuffled()
    {
        var pair = new List<string> { "x", "y" };
        MiniGameUtil.DoShuffle(pair);
        return string.Join(",", pair) + ";" + string.Join(",", MiniGameUtil.Shuffle(2));
    }

    /// <summary>
    /// Rows hold functions, not results, so a helper runs inside its test case. Some answers show
    /// edge rules: separators are kept as parts of their own, the degree delta of a half turn is
    /// -180, 125.456 seconds are cut to 05.45 and not rounded, and MD5 treats a non-ASCII character
    /// like a question mark.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> Members => new()
    {
        { "SplitString", () => string.Join("|", MiniGameUtil.SplitString("(A=1)", [' ', '(', ')', '='])), "(|A|=|1|)" },
        { "SplitString of two blanks", () => string.Join("|", MiniGameUtil.SplitString("A  B", [' '])), "A| | |B" },
        { "EvalBool", () => MiniGameUtil.EvalBool("NOT (1 = 2) AND (3 > 2)"), true },
        { "Eval", () => MiniGameUtil.Eval("1 <> 1"), false },
        { "EvalFloat", () => MiniGameUtil.EvalFloat("1.5 * 2"), 3f },
        { "TryDepartString", () => Departed("Walk_0.5_x"), "Walk|0.5_x" },
        { "TryDepartString without a separator", () => Departed("Walk"), "Walk|(none)" },
        { "CheckAndIncrementString", () => MiniGameUtil.CheckAndIncrementString("abc9") + " " + MiniGameUtil.CheckAndIncrementString(""), "abc10 _1" },
        { "IsChinese", () => MiniGameUtil.IsChinese('雾') && !MiniGameUtil.IsChinese('A'), true },
        { "IsTouchDownOnMove", () => MiniGameUtil.IsTouchDownOnMove(), true },
        { "GetDegreeDelta", () => MiniGameUtil.GetDegreeDelta(10, 350) + " " + MiniGameUtil.GetDegreeDelta(0, 180), "-20 -180" },
        { "TimeFormat", () => MiniGameUtil.TimeFormat(125.456f), "02:05.45" },
        { "MD5", () => MiniGameUtil.MD5("雾a") == MiniGameUtil.MD5("?a") ? MiniGameUtil.MD5("?a").Length : -1, 32 },
        { "ByteArrayToString", () => MiniGameUtil.ByteArrayToString([0x0A, 0xFF]), "0AFF" },
        { "HexStringToString", () => MiniGameUtil.HexStringToString(MiniGameUtil.StringToHexString("雾港", Encoding.UTF8), Encoding.UTF8), "雾港" },
        { "ToVector3", () => MiniGameUtil.ToVector3("1;2.5;-3"), new Vector3(1, 2.5f, -3) },
        { "ToVector2", () => MiniGameUtil.ToVector2("4;5"), new Vector2(4, 5) },
        { "CollectLocalizerContent", () => Collected("CustomAvg_a;b;CustomAvg_c"), "a|c" },
        { "TryGetString", () => MiniGameUtil.TryGetString(JsonNode.Parse("{\"role\":\"月\"}"), "role", "none"), "月" },
        { "TryGetInt", () => MiniGameUtil.TryGetInt(JsonNode.Parse("{\"n\":\"x\"}"), "n", 7), 7 },
        { "AddToList", Listed, "1,1" },
        { "DoShuffle and Shuffle", Shuffled, "y,x;1,0" },
        { "AlphaWhite", () => MiniGameUtil.AlphaWhite, new Color(1f, 1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void Each_shared_helper_answers_by_its_own_name(string member, Func<object?> call, object? expected)
    {
        // Equals on boxed values also compares the type, so a row that expects a float must say 3f
        // and not 3. The member name is passed as the failure message.
        Assert.True(Equals(expected, call()), member);
    }

    [Fact]
    public void The_stop_flag_is_the_runs_one_flag_and_ends_the_timed_wait_at_once()
    {
        var wait = Start(MiniGameUtil.WaitForSeconds(10f));
        scene.Host.Step(30);
        Assert.False(wait.IsDone);

        MiniGameUtil.s_isStop = true;
        // Both names must refer to one flag, in either direction; the reverse is checked further
        // down.
        Assert.True(StoryStop.s_isStop);
        scene.Host.Step();
        Assert.True(wait.IsDone);
        // A wait started while the flag is set ends within its start, without a frame.
        Assert.True(Start(MiniGameUtil.WaitForSeconds(10f)).IsDone);

        StoryStop.s_isStop = false;
        Assert.False(MiniGameUtil.s_isStop);
        // The optional holder is a second way out: the wait ends on the next frame after data
        // turns true, long before the 10 seconds are over.
        var finish = new DataHolder<bool>();
        wait = Start(MiniGameUtil.WaitForSeconds(10f, finish));
        scene.Host.Step(2);
        Assert.False(wait.IsDone);
        finish.data = true;
        scene.Host.Step();
        Assert.True(wait.IsDone);
    }

    [Fact]
    public void A_button_armed_through_the_shared_helper_reports_its_click()
    {
        var button = scene.Button("Ok", new Vector2(100, 100));
        var clicked = new DataHolder<bool>();
        MiniGameUtil.ListenToBtnClick(button, clicked, true);
        scene.Driver.Click(button);
        Assert.True(clicked.data);
        // The listener removes itself once it has fired, so a second click would not report again.
        Assert.Equal(0, button.OnClick.ListenerCount);

        var wait = Start(MiniGameUtil.WaitForBtnClick(button));
        // The wait has to be running before the click, and it takes another frame to notice it.
        scene.Host.Step();
        Assert.False(wait.IsDone);
        scene.Driver.Click(button);
        scene.Host.Step();
        Assert.True(wait.IsDone);
    }
}
