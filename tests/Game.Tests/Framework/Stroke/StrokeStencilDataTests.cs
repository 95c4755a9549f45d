/*
 * Feeds small JSON texts to StrokeStencilData.Parse and checks what is read or which reason is
 * given for refusing. Refusals are InvalidDataException whose message is matched by a fragment, so
 * rewording those messages breaks the tests. The last two tests go past parsing, to loading a path
 * from its JSON object and to decoding a picture from Base64.
 */
using System.Text.Json.Nodes;
using Loom;
using Loom.Headless;
using Vesk.Stroke;
using Xunit;

namespace MistyHarbour.Tests.Framework.Stroke;

/// <summary>What the board takes as stencil data and what it refuses before it changes anything.</summary>
[Collection(WorldCollection.Name)]
public sealed class StrokeStencilDataTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public StrokeStencilDataTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    private static readonly string Pic = StencilFixture.Base64Picture(4, 4, Color.White);

    /// <summary>
    /// Takes the strokes as raw JSON placed between the array brackets, so an empty string gives an
    /// empty array. The key argument carries its own quotes.
    /// </summary>
    private static string Stencil(string strokes, string stencilKey = "\"tex_bg_stencil\"") =>
        "{ " + stencilKey + ": \"" + Pic + "\", \"strokes\": [" + strokes + "] }";

    /// <summary>
    /// Whole numbers, decimals and exponents must read alike: 40, 40.0 and 4.0e1 give the same
    /// point. An empty tex counts as no texture, the same as leaving it out.
    /// </summary>
    [Theory]
    [InlineData("""{ "path": { "result": [ { "x": 120, "y": -3 }, { "x": 40, "y": 7 } ] } }""")]
    [InlineData("""{ "path": { "result": [ { "x": 120.0, "y": -3.0 }, { "x": 4.0e1, "y": 7.0 } ] } }""")]
    [InlineData("""{ "path": { "tex": "", "result": [ { "x": 120.0, "y": -3 }, { "x": 40, "y": 7.0 } ] } }""")]
    public void Coordinates_may_be_any_json_number_and_read_the_same(string stroke)
    {
        var data = StrokeStencilData.Parse(Stencil(stroke));

        var path = Assert.Single(data.Strokes);
        Assert.Equal([new(120, -3), new(40, 7)], path.Points);
        Assert.Null(path.Texture);
        Assert.Equal((4, 4), (data.Stencil.Width, data.Stencil.Height));
    }

    /// <summary>
    /// A stroke needs at least two points and some length, so two equal points are refused although
    /// the count is right. A number given as a string is refused too, and the message names the
    /// coordinate at fault.
    /// </summary>
    [Theory]
    [InlineData("", "strokes 为空")]
    [InlineData("""{ "path": { "result": [] } }""", "0 个点")]
    [InlineData("""{ "path": { "result": [ { "x": 1, "y": 2 } ] } }""", "1 个点")]
    [InlineData("""{ "path": { "result": [ { "x": 1, "y": 2 }, { "x": 1, "y": 2 } ] } }""", "没有长度")]
    [InlineData("""{ "path": { "result": [ { "x": 1, "y": 2 }, { "x": "3", "y": 2 } ] } }""", "数值 x")]
    [InlineData("""{ "path": { "result": [ { "x": 1 }, { "x": 3, "y": 2 } ] } }""", "数值 y")]
    [InlineData("""{ "path": { } }""", "缺少 result")]
    [InlineData("""{ "route": { } }""", "缺少 path")]
    [InlineData("""{ "path": { "tex": "@@not base64@@", "result": [ { "x": 1, "y": 2 }, { "x": 3, "y": 2 } ] } }""", "Base64")]
    [InlineData("""{ "path": { "tex": 5, "result": [ { "x": 1, "y": 2 }, { "x": 3, "y": 2 } ] } }""", "不是字符串")]
    public void Data_the_board_could_never_finish_is_refused_with_its_reason(string strokes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => StrokeStencilData.Parse(Stencil(strokes)));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row lacks the picture and also has no strokes, and the picture is what gets
    /// reported. An empty picture text counts as missing.
    /// </summary>
    [Theory]
    [InlineData("""{ "strokes": [] }""", "tex_bg_stencil")]
    [InlineData("""{ "tex_bg_stencil": "" , "strokes": [ { "path": { "result": [ { "x": 1, "y": 2 }, { "x": 3, "y": 2 } ] } } ] }""", "缺少 tex_bg_stencil")]
    [InlineData("""{ "tex_bg_stencil": "PIC" }""", "缺少 strokes")]
    [InlineData("""[ 1, 2 ]""", "顶层")]
    [InlineData("""{ "tex_bg_stencil": """, "JSON")]
    public void A_stencil_without_its_picture_or_strokes_is_refused(string json, string reason)
    {
        // Assert.Throws accepts only this exact type, so for the cut-off JSON the parser's own
        // exception must be turned into InvalidDataException.
        var e = Assert.Throws<InvalidDataException>(() => StrokeStencilData.Parse(json.Replace("PIC", Pic, StringComparison.Ordinal)));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stroke_loads_from_its_path_object_as_the_board_reads_it()
    {
        var path = StrokePath.Create(SceneObject.CreateUI("Root"));

        path.Load(JsonNode.Parse("""{ "tex": "PLACE", "result": [ { "x": 0, "y": 0 }, { "x": 30.0, "y": 40 } ] }""".Replace("PLACE", Pic, StringComparison.Ordinal))!, null, null, null);

        Assert.Equal(2, path.nodes.Count);
        // The length comes from a 30 by 40 step, whose diagonal is 50.
        Assert.Equal(50f, path.nodes[1].length, 3);
        Assert.Equal(4, path.pathTexture!.Width);
        // The decoration holder is created before the nodes, and this order of children is part of
        // what is checked.
        Assert.Equal(["__decoration_node", "__node", "__node"], path.SceneObject.Children.Select(c => c.Name));
    }

    [Fact]
    public void Bytes_that_are_no_picture_leave_an_8_by_8_texture()
    {
        // The text is valid Base64 but its bytes are no image. The loader does not throw, so a
        // caller that must notice a bad picture cannot count on an exception.
        var texture = StrokeUtils.LoadTextureFromBase64String(Convert.ToBase64String("hello"u8.ToArray()));

        Assert.Equal((8, 8), (texture.Width, texture.Height));
    }
}
