/*
 * Checks how a manifest is read, written and judged before bundles are loaded from it.
 * Manifest.Parse fills gaps with defaults and raises a JSON error for text of the wrong shape, but
 * it accepts rows that make no sense. Those are left to Validate, whose result is empty for a good
 * manifest. The AssetCore constructor refuses a manifest that Validate objects to, so the refusal
 * cases go through both. Each test builds its own manifest and shares no state but the constant
 * hash.
 */
using System.Globalization;
using System.Text.Json;
using Morvell.Asset;
using Xunit;

namespace MistyHarbour.Tests.Framework.Morvell.Asset;

public class ManifestTests
{
    /// <summary>
    /// 32 hex digits, the length Validate accepts. The JSON text in the first test repeats this
    /// value literally, so change the two together or the filename check there fails.
    /// </summary>
    private const string GoodHash = "0123456789abcdef0123456789abcdef";

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        var manifest = Manifest.Parse("""
            { "version": "2.3", "extra": [1, 2], "bundles": [ { "name": "ui", "hash": "0123456789abcdef0123456789abcdef", "size": 12, "other": true } ] }
            """);
        Assert.Equal("2.3", manifest.version);
        Assert.Null(manifest.version_hash);
        Assert.Null(manifest.format);
        Assert.False(manifest.encrypted);
        var row = Assert.Single(manifest.bundles);
        Assert.Equal(("ui", 12, false), (row.name, row.size, row.isStreaming));
        Assert.Empty(row.assets);
        Assert.Empty(row.deps);
        // The file name is derived as name, underscore, hash and .bundle, and does not come from
        // the JSON.
        Assert.Equal("ui_" + GoodHash + ".bundle", row.filename);
        Assert.Empty(manifest.Validate());
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{ "bundles": null }""")]
    [InlineData("""{ "bundles": [ { "assets": null, "deps": null } ] }""")]
    public void Empty_or_null_lists_become_empty_lists(string json)
    {
        var manifest = Manifest.Parse(json);
        // Assert.All passes on an empty list but throws on a null one, so the first two cases
        // still prove that bundles itself is not null.
        Assert.All(manifest.bundles, row => Assert.True(row.assets != null && row.deps != null));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("""{ "bundles": [ { "size": "big" } ] }""")]
    [InlineData("""{ "encrypted": "yes" }""")]
    [InlineData("""{ "bundles": { } }""")]
    public void Malformed_text_raises_a_json_error(string json)
    {
        // ThrowsAny also accepts exceptions derived from JsonException. The text null is valid
        // JSON, yet it is refused like the broken ones because it holds no manifest.
        Assert.ThrowsAny<JsonException>(() => Manifest.Parse(json));
    }

    [Fact]
    public void Written_text_reads_back_the_same()
    {
        var manifest = new Manifest
        {
            version = "1.2", version_hash = new string('a', 64), format = "f", encrypted = true,
            bundles = [new ManifestBundle { name = "ui", hash = GoodHash, size = 5, isStreaming = true, assets = ["A/x.png"], deps = ["fonts"] }],
        };
        var again = Manifest.Parse(manifest.ToJson());
        // Comparing the two texts covers nested rows and lists without needing equality on the
        // classes.
        Assert.Equal(manifest.ToJson(), again.ToJson());
        Assert.DoesNotContain("filename", manifest.ToJson());
    }

    [Theory]
    [InlineData("name", "../evil")]
    [InlineData("name", "..")]
    [InlineData("name", ".")]
    [InlineData("name", "a/b")]
    [InlineData("name", "a\\b")]
    [InlineData("name", "/etc/passwd")]
    [InlineData("name", "C:")]
    [InlineData("name", "")]
    [InlineData("name", "灯")]
    [InlineData("hash", "0123")]
    [InlineData("hash", "0123456789abcdef0123456789abcdeg")]
    [InlineData("hash", "/../../0123456789abcdef0123456789")]
    [InlineData("asset", "../x.png")]
    [InlineData("asset", "/abs/x.png")]
    [InlineData("asset", "A//x.png")]
    [InlineData("asset", "A\\x.png")]
    [InlineData("asset", "A/./x.png")]
    [InlineData("asset", "")]
    [InlineData("dep", "../ui")]
    [InlineData("dep", "missing")]
    [InlineData("size", "-1")]
    [InlineData("dup-name", "")]
    [InlineData("dup-asset", "")]
    public void Unsafe_or_inconsistent_rows_refuse_the_manifest(string field, string value)
    {
        // Both rows start out valid and a case spoils one thing in them. The two dup cases ignore
        // the value and copy a name or an asset path from the ui row into the fonts row.
        var ui = new ManifestBundle { name = "ui", hash = GoodHash, assets = ["A/ui.png"] };
        var fonts = new ManifestBundle { name = "fonts", hash = GoodHash, assets = ["A/f.ttf"] };
        switch (field)
        {
            case "name": ui.name = value; break;
            case "hash": ui.hash = value; break;
            case "asset": ui.assets.Add(value); break;
            case "dep": ui.deps.Add(value); break;
            case "size": ui.size = int.Parse(value, CultureInfo.InvariantCulture); break;
            case "dup-name": fonts.name = "ui"; break;
            case "dup-asset": fonts.assets.Add("A/ui.png"); break;
        }
        var manifest = new Manifest { bundles = [ui, fonts] };

        Assert.NotEmpty(manifest.Validate());
        var options = Options.Create(manifest, "/s/Bundles", "/p/Bundles");
        // Throws wants exactly InvalidDataException, not a derived type, and the message has to
        // name manifest.json.
        var error = Assert.Throws<InvalidDataException>(() => new AssetCore(options));
        Assert.Contains("manifest.json", error.Message);
    }

    [Fact]
    public void Upper_case_hex_hashes_and_dotted_names_are_accepted()
    {
        var manifest = new Manifest { bundles = [new ManifestBundle { name = "ui.v2-b_1", hash = GoodHash.ToUpperInvariant() }] };
        Assert.Empty(manifest.Validate());
        Assert.True(ManifestRules.StaysUnder("/s/Bundles", manifest.bundles[0].filename));
        // Under /s/Bundles this path would resolve to /s/x.bundle, one level above the root, so it
        // counts as outside.
        Assert.False(ManifestRules.StaysUnder("/s/Bundles", "../x.bundle"));
    }
}
