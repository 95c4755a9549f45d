/*
 * Checks the small static helpers of the toolkit: animator commands, text cutting, shuffling,
 * digests, number and time formats, JSON access, expressions and elapsed-time logs. Most are fed a
 * table of inputs, with the edge cases beside the plain ones. Where numbers are read or written, a
 * culture with a decimal comma is often switched on first, to show that the result does not depend
 * on it. Logged messages are read back through TestWorld or Log, and each test gets a new
 * TestWorld. A second class runs the animator commands against the platform's own animator.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using MistyHarbour.Tests.Story;
using Loom;
using Xunit;
using MistyHarbour.Core;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Toolkit;

[Collection(WorldCollection.Name)]
public sealed class ToolkitHelperTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Writes each call down as text, so a test can compare both which parameter was set and how
    /// many calls were made.
    /// </summary>
    private sealed class RecordingAnimator : IAnimatorParameters
    {
        public readonly List<string> Calls = new();

        public void SetInteger(string name, int value) => Calls.Add("int " + name + "=" + value);
        public void SetFloat(string name, float value) => Calls.Add("float " + name + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void SetBool(string name, bool value) => Calls.Add("bool " + name + "=" + value);
        public void SetTrigger(string name) => Calls.Add("trigger " + name);
    }

    /// <summary>
    /// A command is split at underscores into kind, name and value. The kind is case-sensitive:
    /// "Trigger" works and "trigger" is unhandled, as is an empty name. Numbers need exactly one
    /// value that parses and is finite, while a bool takes 1, True or true as true and anything
    /// else, even a missing value, as false. A trigger ignores what follows its name.
    /// </summary>
    [Theory]
    [InlineData("int_Face_2", "int Face=2", null)]
    [InlineData("int_Face_-3", "int Face=-3", null)]
    [InlineData("float_Speed_0.5", "float Speed=0.5", null)]
    [InlineData("float_Speed_1e-1", "float Speed=0.1", null)]
    [InlineData("bool_Open_1", "bool Open=True", null)]
    [InlineData("bool_Open_True", "bool Open=True", null)]
    [InlineData("bool_Open_true", "bool Open=True", null)]
    [InlineData("bool_Open_yes", "bool Open=False", null)]
    [InlineData("bool_Open", "bool Open=False", null)]
    [InlineData("Trigger_Shake", "trigger Shake", null)]
    [InlineData("Trigger_Shake_now", "trigger Shake", null)]
    [InlineData("float_Speed_abc", null, "Error: HandleAnimatorCtrl: float_Speed_abc parse failed!")]
    [InlineData("float_Speed_0,5", null, "Error: HandleAnimatorCtrl: float_Speed_0,5 parse failed!")]
    [InlineData("float_Speed_NaN", null, "Error: HandleAnimatorCtrl: float_Speed_NaN parse failed!")]
    [InlineData("int_Face_2_3", null, "Error: HandleAnimatorCtrl: int_Face_2_3 parse failed!")]
    [InlineData("int_Face", null, "Error: HandleAnimatorCtrl: int_Face parse failed!")]
    [InlineData("Jump_Up", null, "Error: unhandled animatorCtrlData: Jump_Up")]
    [InlineData("trigger_Up", null, "Error: unhandled animatorCtrlData: trigger_Up")]
    [InlineData("Shake", null, "Error: unhandled animatorCtrlData: Shake")]
    [InlineData("Trigger_", null, "Error: unhandled animatorCtrlData: Trigger_")]
    [InlineData("int__2", null, "Error: unhandled animatorCtrlData: int__2")]
    public void Animator_commands_set_one_parameter_or_log_and_set_nothing(string command, string? call, string? error)
    {
        // German writes a decimal comma, so "0.5" must still be read as a half and "0,5" must
        // still fail.
        using var comma = new CultureScope("de-DE");
        MGLogger.logger.logEnabled = true;
        var animator = new RecordingAnimator();

        AnimatorCommands.HandleAnimatorCtrl(animator, command);

        Assert.Equal(call == null ? [] : [call], animator.Calls);
        Assert.Equal(error == null ? [] : [error], TestWorld.Errors);
        // The command is echoed before anything else is logged, in the failing cases too.
        Assert.Equal("HandleAnimatorCtrl: " + command, TestWorld.Infos[0]);
    }

    [Fact]
    public void Integer_commands_log_what_they_set()
    {
        MGLogger.logger.logEnabled = true;

        AnimatorCommands.HandleAnimatorCtrl(new RecordingAnimator(), "int_Face_2");

        Assert.Contains("animator.SetInteger Face=>2", TestWorld.Infos);
    }

    /// <summary>
    /// Each separator becomes a token of its own, so two spaces in a row give two tokens with no
    /// empty text between them.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("abc", new[] { "abc" })]
    [InlineData("(A=1)", new[] { "(", "A", "=", "1", ")" })]
    [InlineData("A  B", new[] { "A", " ", " ", "B" })]
    [InlineData(" = ", new[] { " ", "=", " " })]
    public void SplitString_keeps_separators_as_tokens_and_drops_empty_runs(string text, string[] tokens)
    {
        Assert.Equal(tokens, TextCuts.SplitString(text, [' ', '(', ')', '=']));
    }

    /// <summary>
    /// The rest is null when there is no separator, but empty when the separator ends the text.
    /// </summary>
    [Theory]
    [InlineData("GoTo:Harbor:Pier", ":", true, "GoTo", "Harbor:Pier")]
    [InlineData("GoTo:", ":", true, "GoTo", "")]
    [InlineData("Sleep", ":", false, "Sleep", null)]
    public void TryDepartString_cuts_at_the_first_separator(string text, string sep, bool ok, string head, string? rest)
    {
        Assert.Equal(ok, TextCuts.TryDepartString(text, sep, out var h, out var r));
        Assert.Equal((head, rest), (h, r));
    }

    [Fact]
    public void Shuffles_are_cyclic_so_no_item_keeps_its_place()
    {
        var random = new Random(7);
        // Starts at 2 because a single item has nowhere else to go.
        for (var n = 2; n < 12; n++)
        {
            var items = Enumerable.Range(0, n).ToList();
            Shuffler.DoShuffle(items, random);
            Assert.Equal(Enumerable.Range(0, n), items.Order());
            Assert.All(Enumerable.Range(0, n), i => Assert.NotEqual(i, items[i]));
            var seen = new HashSet<int>();
            // Walks from each index to the item stored there until an index repeats. Only one
            // cycle through everything reaches n: [1, 0, 3, 2] moves every item, yet the walk
            // would stop after 2.
            for (var at = 0; seen.Add(at); at = items[at])
            {
            }
            Assert.Equal(n, seen.Count);
        }
        // Two items have just one cyclic order, so the swap is certain even without a seeded
        // random.
        var two = new[] { "a", "b" };
        Shuffler.DoShuffle(two);
        Assert.Equal(["b", "a"], two);
        var one = new List<int> { 5 };
        Shuffler.DoShuffle(one);
        Shuffler.DoShuffle(new List<int>());
        Assert.Equal([5], one);
        Assert.Equal([0, 1, 2, 3, 4], Shuffler.Shuffle(5).Order());
        Assert.Empty(Shuffler.Shuffle(-1));
    }

    [Fact]
    public void AddToList_creates_lists_and_honours_repeats()
    {
        var map = new Dictionary<string, List<int>>();

        // The flag says whether a repeat is allowed: the first call creates the list, the second
        // is dropped as a repeat, the third appends, which leaves two entries.
        ListMaps.AddToList(map, "k", 1, false);
        ListMaps.AddToList(map, "k", 1, false);
        ListMaps.AddToList(map, "k", 1, true);

        Assert.Equal([1, 1], map["k"]);
    }

    [Fact]
    public void Digests_and_hex_texts()
    {
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", HexDigest.MD5(""));
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", HexDigest.MD5("abc"));
        // A Chinese character enters the digest as a single question mark, so these texts hash
        // alike.
        Assert.Equal(HexDigest.MD5("灯?a"), HexDigest.MD5("雾?a"));
        Assert.Equal(HexDigest.MD5("??a"), HexDigest.MD5("灯塔a"));
        Assert.Equal("00FF10", HexDigest.ByteArrayToString([0, 255, 16]));
        // Upper case comes out of ByteArrayToString but lower case out of this method. The lamp
        // character is the three UTF-8 bytes e7 81 af, and "A" is 41.
        Assert.Equal("e781af41", HexDigest.StringToHexString("灯A", Encoding.UTF8));
        // The odd digit left at the end is ignored, whereas digits that are not hex throw.
        Assert.Equal("灯A", HexDigest.HexStringToString("e781af41f", Encoding.UTF8));
        Assert.Throws<FormatException>(() => HexDigest.HexStringToString("zz", Encoding.UTF8));
    }

    /// <summary>
    /// Trailing digits are read as an int and raised by one, which drops leading zeros: "007"
    /// becomes "8". Text without such digits gets "_1", and so does a number that is at
    /// int.MaxValue or above, since it cannot be raised.
    /// </summary>
    [Theory]
    [InlineData(null, "_1")]
    [InlineData("", "_1")]
    [InlineData("abc", "abc_1")]
    [InlineData("abc9", "abc10")]
    [InlineData("abc_1", "abc_2")]
    [InlineData("007", "8")]
    [InlineData("x99999999999", "x99999999999_1")]
    [InlineData("x2147483647", "x2147483647_1")]
    public void Copies_are_numbered(string? text, string expected)
    {
        Assert.Equal(expected, TextCuts.CheckAndIncrementString(text));
    }

    /// <summary>
    /// Hundredths are cut, not rounded: 125.456 is 2 minutes, 5 seconds and 45 hundredths, and
    /// 59.999 does not tip over into a full minute. Minutes are not wrapped into hours, so 6000
    /// seconds read as 100 minutes.
    /// </summary>
    [Theory]
    [InlineData(125.456f, "02:05.45")]
    [InlineData(59.999f, "00:59.99")]
    [InlineData(0f, "00:00.00")]
    [InlineData(6000f, "100:00.00")]
    public void TimeFormat_floors_each_part(float seconds, string expected)
    {
        using var comma = new CultureScope("fr-FR");
        Assert.Equal(expected, TimeText.TimeFormat(seconds));
    }

    /// <summary>
    /// Results lie from -180 up to but not including 180, so a half turn either way is -180. From
    /// 350 to 10 the raw -340 gains one turn and gives 20; -1000 gains three turns and gives 80.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, -180f)]
    [InlineData(0f, -180f, -180f)]
    [InlineData(0f, 900f, -180f)]
    [InlineData(0f, -1000f, 80f)]
    [InlineData(0f, 179.5f, 179.5f)]
    public void Degree_deltas_fall_in_the_half_open_turn(float from, float to, float expected)
    {
        Assert.Equal(expected, Angles.GetDegreeDelta(from, to), 3);
    }

    [Fact]
    public void Degree_deltas_of_non_finite_angles_return_at_once()
    {
        // Subtracting infinity gives NaN if the result is infinity or NaN, so either passes; a
        // finite result would fail. The call must also come back, which a loop adding turns to
        // infinity would not.
        Assert.True(float.IsNaN(Angles.GetDegreeDelta(0, float.PositiveInfinity) - float.PositiveInfinity));
    }

    /// <summary>
    /// Both ends of the range count as Chinese; the character just after it and Chinese punctuation
    /// do not.
    /// </summary>
    [Theory]
    [InlineData('\u4E00', true)]
    [InlineData('\u9FA5', true)]
    [InlineData('\u9FA6', false)]
    [InlineData('A', false)]
    [InlineData('。', false)]
    public void IsChinese_covers_the_unified_ideographs(char c, bool expected)
    {
        Assert.Equal(expected, TextCuts.IsChinese(c));
    }

    /// <summary>
    /// Each part is judged alone: a bad, missing or non-finite one becomes 0 and logs an error,
    /// while its neighbours keep their values. Spaces around a number and parts beyond the third
    /// are accepted silently.
    /// </summary>
    [Theory]
    [InlineData("1.5;-2;3e1", 1.5f, -2f, 30f, false)]
    [InlineData(" 1 ; 2 ;3;9", 1f, 2f, 3f, false)]
    [InlineData("1.5;x", 1.5f, 0f, 0f, true)]
    [InlineData("1,5;2;3", 0f, 2f, 3f, true)]
    [InlineData("NaN;Infinity;1", 0f, 0f, 1f, true)]
    [InlineData("", 0f, 0f, 0f, true)]
    [InlineData(null, 0f, 0f, 0f, true)]
    public void Vector_texts_read_invariant_numbers_and_zero_for_bad_parts(string? text, float x, float y, float z, bool logged)
    {
        using var comma = new CultureScope("de-DE");

        var v3 = VectorText.ToVector3(text);
        var v2 = VectorText.ToVector2(text);

        Assert.Equal((x, y, z), (v3.X, v3.Y, v3.Z));
        Assert.Equal((x, y), (v2.X, v2.Y));
        Assert.Equal(logged, TestWorld.Errors.Count > 0);
    }

    [Fact]
    public void CollectLocalizerContent_passes_the_custom_parts_without_prefix()
    {
        var parts = new List<string>();

        // Parts are split at semicolons. "b" and the empty part lack the prefix and are skipped,
        // while the bare prefix passes on an empty text.
        TextCuts.CollectLocalizerContent(parts.Add, "CustomAvg_a;b;CustomAvg_c;;CustomAvg_");
        // A null callback is accepted and nothing is passed.
        TextCuts.CollectLocalizerContent(null, "CustomAvg_x");

        Assert.Equal(["a", "c", ""], parts);
    }

    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Numeric text and true
    /// are converted; a number too large for an int, or a value that cannot be converted, gives the
    /// default.
    /// </summary>
    [Theory]
    [InlineData("{\"n\":5}", 5)]
    [InlineData("{\"n\":\"12\"}", 12)]
    [InlineData("{\"n\":2.5}", 2)]
    [InlineData("{\"n\":3.5}", 4)]
    [InlineData("{\"n\":true}", 1)]
    [InlineData("{\"n\":1e20}", -1)]
    [InlineData("{\"n\":\"x\"}", -1)]
    [InlineData("{\"n\":[1]}", -1)]
    [InlineData("{\"n\":null}", -1)]
    [InlineData("{}", -1)]
    [InlineData("[1]", -1)]
    public void TryGetInt_never_fails(string json, int expected)
    {
        Assert.Equal(expected, JsonMembers.TryGetInt(JsonNode.Parse(json), "n", -1));
    }

    /// <summary>
    /// A missing member and a JSON null both give null, not the default. The default is kept for a
    /// member that is itself an object, or for a node that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"s\":\"text\"}", "text")]
    [InlineData("{\"s\":1.5}", "1.5")]
    [InlineData("{\"s\":null}", null)]
    [InlineData("{}", null)]
    [InlineData("{\"s\":{}}", "dflt")]
    [InlineData("[\"s\"]", "dflt")]
    public void TryGetString_gives_text_none_or_the_default(string json, string? expected)
    {
        Assert.Equal(expected, JsonMembers.TryGetString(JsonNode.Parse(json), "s", "dflt"));
    }

    [Fact]
    public void Expressions_evaluate_to_booleans_or_numbers_and_fail_otherwise()
    {
        using var comma = new CultureScope("de-DE");

        Assert.True(ExpressionEval.EvalBool("1.5 > 1"));
        Assert.Equal(2.5f, ExpressionEval.EvalFloat("1.5 + 1"));
        // Division of whole numbers keeps its fraction.
        Assert.Equal(0.5f, ExpressionEval.EvalFloat("1 / 2"));
        // The result must already be of the kind asked for: a number is not taken as a boolean,
        // nor a boolean or a text as a number.
        Assert.ThrowsAny<Exception>(() => ExpressionEval.EvalBool("1 + 1"));
        Assert.ThrowsAny<Exception>(() => ExpressionEval.EvalFloat("1 = 1"));
        Assert.ThrowsAny<Exception>(() => ExpressionEval.EvalFloat("'abc'"));
        Assert.ThrowsAny<Exception>(() => ExpressionEval.Eval(" "));
        Assert.ThrowsAny<Exception>(() => ExpressionEval.Eval("Convert('1', 'System.IO.File')"));
    }

    /// <summary>
    /// 3,723,456 ms is 1 h, 2 min and 3.456 s, with the hundredths cut to 45. The minimum itself is
    /// not enough: 500 ms against 0.5 s logs nothing, while 501 ms does.
    /// </summary>
    [Theory]
    [InlineData(3_723_456, 3600f, "load完成，耗时：01:02:03.45")]
    [InlineData(501, 0.5f, "load完成，耗时：00:00:00.50")]
    [InlineData(500, 0.5f, null)]
    [InlineData(3_600_000, 3600f, null)]
    public void The_elapsed_time_is_logged_only_past_the_minimum(long milliseconds, float minSeconds, string? expected)
    {
        WatchLog.LogElapsed(TimeSpan.FromMilliseconds(milliseconds), "load", minSeconds);

        Assert.Equal(expected is null ? [] : [expected], Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void The_watch_logs_only_past_the_minimum_and_restarts()
    {
        // A watch that never ran reads exactly zero, whatever the machine's speed.
        var watch = new Stopwatch();

        WatchLog.LogAndResetWatch(watch, "load", 0f);
        Assert.Empty(Log.Entries);
        Assert.True(watch.IsRunning);
        // Zero elapsed time is past a minimum of -1, so this call logs.
        WatchLog.LogAndResetWatch(new Stopwatch(), "load", -1f);

        Assert.Equal("load完成，耗时：00:00:00.00", Assert.Single(Log.Entries).Message);
    }
}

[Collection(WorldCollection.Name)]
public sealed class AnimatorCommandTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Loom.Headless.HeadlessHost host;

    public AnimatorCommandTests() => host = Loom.Headless.HeadlessHost.CreateIn(world.Folder);

    public void Dispose()
    {
        // The host was created in the world's folder, so it goes first.
        host.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Commands_drive_the_platform_animator()
    {
        var animator = new SceneObject("Keeper").AddComponent<Loom.Animation.Animator>();
        // Declares one parameter of each kind, named as in the commands below.
        animator.Graph = Loom.Animation.AnimatorGraph.FromJson("""
            { "parameters": [ { "name": "Face", "type": "Int" }, { "name": "Speed", "type": "Float" },
                              { "name": "Open", "type": "Bool" }, { "name": "Shake", "type": "Trigger" } ],
              "layers": [ { "states": [ { "name": "idle" } ] } ] }
            """)!;

        foreach (var command in "int_Face_2;float_Speed_0.25;bool_Open_true;Trigger_Shake".Split(';'))
            AnimatorCommands.HandleAnimatorCtrl(animator, command);

        // The trigger still reads as set because no frame is stepped after the commands.
        Assert.Equal((2, 0.25f, true, true),
            (animator.GetInteger("Face"), animator.GetFloat("Speed"), animator.GetBool("Open"), animator.IsTriggerSet("Shake")));
    }
}
