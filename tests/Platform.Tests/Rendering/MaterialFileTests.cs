/*
 * Checks how MaterialFile.Read turns JSON bytes into a Material, or into null with a reason. The
 * Read helper encodes the text as UTF-8 and passes the name "m", which the broken cases expect
 * back at the start of the error. The last test sends the same bytes through a folder on disk and
 * through an AssetData entry and expects equal materials from both.
 */
using System.Numerics;
using System.Text;
using Loom.Content;
using Loom.Rendering;
using Xunit;

namespace Loom.Tests.Rendering;

public sealed class MaterialFileTests
{
    private static Material? Read(string json, out string? error) => MaterialFile.Read(Encoding.UTF8.GetBytes(json), "m", out error);

    [Fact]
    public void A_file_gives_its_effect_and_every_kind_of_parameter()
    {
        // The // line and the comma before the closing brace are not strict JSON; hand-written
        // files may hold both, so the reader has to accept them.
        var m = Read("""
            // the greyed look, a little warm
            { "effect": "Grey", "floats": { "_Amount": 0.75 }, "colors": { "_Color": "#FF800040", "_Tint": "red" },
              "vectors": { "_Rect": [0, 0.5, 1, 2] }, }
            """, out var error)!;

        Assert.Null(error);
        Assert.Equal("Grey", m.Effect);
        Assert.Equal(0.75f, m.GetFloat("_Amount"));
        // Eight digits read as red, green, blue, alpha: 80 is 128 and 40 is 64, each over 255.
        Assert.Equal(new Color(1, 128 / 255f, 0, 64 / 255f), m.GetColor("_Color"));
        Assert.Equal(Color.Red, m.GetColor("_Tint"));
        Assert.Equal(new Vector4(0, 0.5f, 1, 2), m.GetVector("_Rect"));
    }

    [Theory]
    [InlineData("{ }", "names no effect")]
    [InlineData("{ \"effect\": \" \" }", "names no effect")]
    [InlineData("[ \"Grey\" ]", "names no effect")]
    [InlineData("{ \"effect\": \"Grey\", \"floats\": { \"_A\": \"one\" } }", "does not read")]
    [InlineData("{ \"effect\": \"Grey\", \"floats\": [1] }", "\"floats\" is not an object")]
    [InlineData("{ \"effect\": \"Grey\", \"colors\": { \"_C\": \"#GG0000\" } }", "the colour _C does not read")]
    [InlineData("{ \"effect\": \"Grey\", \"vectors\": { \"_V\": [1, 2, 3] } }", "the vector _V is not four numbers")]
    [InlineData("{ \"effect\": ", "does not read")]
    public void A_broken_file_reads_as_none_with_its_reason(string json, string reason)
    {
        // A blank effect name and an array at the root count as naming no effect, just as an empty
        // object does.
        Assert.Null(Read(json, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.StartsWith("material m ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Materials_load_from_a_content_folder_and_from_a_bundle_entry()
    {
        var root = Path.Combine(Path.GetTempPath(), "materials-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "UI"));
        try
        {
            var bytes = Encoding.UTF8.GetBytes("{ \"effect\": \"HueShift\", \"floats\": { \"_Hue\": 90 } }");
            File.WriteAllBytes(Path.Combine(root, "UI", "hue.mat"), bytes);

            var fromFolder = (Material)new ContentFolderResolver(root).Resolve("UI/hue.mat", typeof(Material))!;
            var fromBundle = (Material)AssetTypes.Decode(new AssetData("UI/hue.mat", AssetTypes.MaterialType, bytes));

            Assert.All([fromFolder, fromBundle], m => Assert.Equal(("HueShift", 90f), (m.Effect, m.GetFloat("_Hue"))));
            // Decode has no error result to hand back, so a file that names no effect throws here.
            Assert.Throws<InvalidDataException>(() => AssetTypes.Decode(new AssetData("UI/bad.mat", AssetTypes.MaterialType, "{}"u8.ToArray())));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
