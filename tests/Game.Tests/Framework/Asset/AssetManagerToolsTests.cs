/*
 * Covers two helpers of AssetManager: GetSystemFullPath, which resolves a path to the spelling
 * stored on disk, and the loading of Lua scripts from a bundle. The path tests work on real
 * folders in a temporary directory. The script test writes a bundle file and its manifest row by
 * hand, then reads the script back through a manager in bundle mode.
 */
using Loom.Content;
using Morvell.Asset;
using Vesk.Asset;
using Xunit;
using MistyHarbour.Tests.Framework.Morvell.Asset;
using MistyHarbour.Tests.Support;
using Loom.Content.Bundles;

namespace MistyHarbour.Tests.Framework.Asset;

public sealed class AssetManagerToolsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_full_path_keeps_the_stored_spelling_of_every_component()
    {
        // Two folders that differ only in case must exist side by side, so this test needs a
        // case-sensitive file system.
        var data = Directory.CreateDirectory(folder.File("Data")).FullName;
        var lower = Directory.CreateDirectory(folder.File("data")).FullName;
        File.WriteAllText(Path.Combine(lower, "save.json"), "");
        File.WriteAllText(Path.Combine(data, "save.json"), "");

        Assert.Equal(Path.Combine(lower, "save.json"), AssetManager.GetSystemFullPath(Path.Combine(folder.Path, "data", "save.json")));
        Assert.Equal(Path.Combine(data, "save.json"), AssetManager.GetSystemFullPath(Path.Combine(folder.Path, "Data", ".", "save.json")));
        // The ".." step is resolved and the trailing separator dropped, so the result equals the
        // folder's plain full name.
        Assert.Equal(data, AssetManager.GetSystemFullPath(Path.Combine(folder.Path, "data", "..", "Data") + Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData("missing/save.json")]
    [InlineData("relative/../missing")]
    public void An_absent_path_comes_back_unchanged(string path)
    {
        // Nothing on disk matches, so the path is handed back as given: even "relative/../missing"
        // is not shortened.
        Assert.Equal(path, AssetManager.GetSystemFullPath(path));
        Assert.Equal(folder.File(path), AssetManager.GetSystemFullPath(folder.File(path)));
    }

    [Fact]
    public void The_root_gives_its_own_name()
    {
        // The root has no parent folder in which its spelling could be looked up, so it must come
        // back as it is.
        var root = Path.GetPathRoot(folder.Path)!;
        Assert.Equal(root, AssetManager.GetSystemFullPath(root));
    }

    [Fact]
    public void A_script_is_read_from_its_bundle_and_a_missing_one_raises_with_its_path()
    {
        var script = "print('灯')"u8.ToArray();
        var manifest = new Manifest();
        var row = new ManifestBundle { name = "scripts", hash = Catalogues.Hash("scripts"), isStreaming = true, assets = ["Pre/LuaScripts/intro.lua.txt"] };
        manifest.bundles.Add(row);
        // The bundle is stored under the row's filename, and the asset's name inside it must match
        // the one listed in the row.
        File.WriteAllBytes(folder.File(row.filename), new BundleWriter().Add("Pre/LuaScripts/intro.lua.txt", AssetTypes.Text, script).ToArray());
        var manager = new AssetManager("Pre/", new AssetCore(Options.Create(manifest, folder.Path, "")), AssetMode.Bundle);

        // The short name "intro" stands for "Pre/LuaScripts/intro.lua.txt": "Pre/" is the
        // manager's prefix, and the loader adds the folder and ending.
        var (length, bytes) = manager.LoadScriptFromBundle("intro");
        Assert.Equal(script.Length, length);
        Assert.Equal(script, bytes);
        Assert.Equal(script, manager.LoadLua("intro").Bytes);
        var missing = Assert.Throws<FileNotFoundException>(() => manager.LoadScriptFromBundle("chapter1/outro"));
        // The message quotes the name as the caller gave it, without prefix or ending.
        Assert.Equal("load script failed: chapter1/outro", missing.Message);
    }
}
