/*
 * Checks how AssetUtil finds, loads, saves and takes in story files in its two modes: player mode
 * reads from bundles through LoadManager, project mode works on a plain folder on disk. Init
 * chooses the mode and the root for the whole process, so tests that need a project call it first,
 * and both classes put player mode back when they are done. The first class covers loading, saving
 * and the rules for file names, with a fake picker where one is needed; the second clicks through
 * the real chooser. Results are judged by return values, files on disk, bundle reference counts
 * and log lines.
 */
using Loom;
using Loom.Content;
using Loom.Graphics;
using MV.Avg;
using Xunit;
using MistyHarbour.Story.Model;
using MistyHarbour.Toolkit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Services;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class AssetUtilTests : IDisposable
{
    private readonly ServiceWorld world = new();
    private readonly TempFolder temp = new();

    /// <summary>
    /// Starts each case in player mode, since the mode is static and would otherwise carry over
    /// from another test.
    /// </summary>
    public AssetUtilTests() => AssetUtil.Init(AssetUtil.PlayerModeProjectPath, true);

    public void Dispose()
    {
        // The picker and the mode are static too, so they are reset before the temporary project
        // they may point to is deleted.
        AssetUtil.FilePicker = null;
        AssetUtil.Init(AssetUtil.PlayerModeProjectPath, true);
        temp.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Bundle addresses use forward slashes on every platform, while Path.Combine gives backslashes
    /// on Windows.
    /// </summary>
    private static string Joined(params string[] parts) => Path.Combine(parts).Replace('\\', '/');

    [Fact]
    public void Player_mode_loads_a_background_from_the_story_folder_of_the_bundles()
    {
        var texture = new Texture2D(4, 2, "a");
        world.Put("story", Joined("AvgStory", "Background", "a.png"), texture).Start();
        var owner = new AssetUser("screen");

        Assert.Same(texture, AssetUtil.LoadBackground("a.png", owner));
        Assert.Equal(Joined("AvgStory", "Background", "a.png"), LoadManager.HeldAddress<Texture2D>(owner));
        // A blank name means no sound: it gives null, and the owner ends up holding no clip.
        Assert.Null(AssetUtil.LoadAudioClip(" ", owner));
        Assert.Null(LoadManager.HeldAddress<Loom.Audio.AudioClip>(owner));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    public void Player_mode_refuses_sound_and_picture_names_that_leave_their_folder(string name)
    {
        world.Put("story", Joined("AvgStory", "Background", "a.png"), new Texture2D(1, 1)).Start();
        var owner = new AssetUser("screen");
        Assert.Null(AssetUtil.LoadAudioClip(name, owner));
        Assert.Null(AssetUtil.LoadBackground(name, owner));
        Assert.Null(LoadManager.HeldAddress<Texture2D>(owner));
        // One error for the sound and one for the picture: each refusal must name the offending
        // entry.
        Assert.Equal(2, ServiceWorld.Lines(LogLevel.Error).Count(line => line.Contains(name)));
    }

    [Fact]
    public void A_packaged_story_loads_and_its_loader_lets_go_of_it()
    {
        var story = new StoryData();
        story.storyNodeDataList.Add(new StoryNodeData { id = "n1" });
        world.Put("story", Joined("AvgStory", "story.json"), new TextAsset("story", System.Text.Encoding.UTF8.GetBytes(story.ToJson()))).Start();

        var loaded = AssetUtil.LoadStoryData();

        Assert.Equal("n1", Assert.Single(loaded!.storyNodeDataList).id);
        // The story is parsed into its own objects, so the loader need not keep the text asset. A
        // count above 0 would leave the bundle open.
        Assert.Equal(0, world.Ref("story"));
    }

    /// <summary>
    /// JSON cut off midway, valid JSON of the wrong shape, and no text at all: all three must end
    /// in null and not in an exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"storyNodeDataList\": [ ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_packaged_story_that_does_not_parse_gives_none_with_the_load_line_and_is_let_go(string text)
    {
        world.Put("story", Joined("AvgStory", "story.json"), new TextAsset("story", System.Text.Encoding.UTF8.GetBytes(text))).Start();

        Assert.Null(AssetUtil.LoadStoryData());

        Assert.Contains(ServiceWorld.AllLines(), line => line.Contains("加载故事失败 path=" + AssetUtil.StoryJsonPath));
        // The failure path must release the text asset just as the successful one does.
        Assert.Equal(0, world.Ref("story"));
    }

    [Fact]
    public void A_missing_packaged_story_gives_none_with_the_load_line()
    {
        // Some other bundle is present, so the world starts normally and only the story's address
        // is missing.
        world.Put("other", "x.png", new Texture2D(1, 1)).Start();
        Assert.Null(AssetUtil.LoadStoryData());
        Assert.Contains(ServiceWorld.AllLines(), line => line.EndsWith("加载故事失败 path=" + AssetUtil.StoryJsonPath, StringComparison.Ordinal));
    }

    [Fact]
    public void Project_mode_makes_the_project_folders_and_an_empty_story_once()
    {
        var project = temp.File("Proj");
        AssetUtil.Init(project, false);

        Assert.True(Directory.Exists(Path.Combine(project, "Role")));
        Assert.True(Directory.Exists(Path.Combine(project, "Background")));
        // Init leaves the Sound folder out, which is why tests that need one create it themselves
        // or expect the copy to do so.
        Assert.False(Directory.Exists(Path.Combine(project, "Sound")));
        var first = File.ReadAllText(Path.Combine(project, "story.json"));
        Assert.Equal(new StoryData().ToJson(), first);
        Assert.Equal(project, Loom.Storage.Prefs.GetString(AssetUtil.LastOpenProjPathKey));

        // Replaces the story with text Init would never write, so a second Init that made the file
        // again would show.
        File.WriteAllText(Path.Combine(project, "story.json"), "kept");
        AssetUtil.Init(project, false);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(project, "story.json")));
    }

    [Fact]
    public void A_failed_save_keeps_the_previous_story_file_and_says_so()
    {
        var project = temp.File("Proj");
        AssetUtil.Init(project, false);
        var path = Path.Combine(project, "story.json");
        var before = File.ReadAllText(path);
        var story = new StoryData();
        story.storyNodeDataList.Add(new StoryNodeData { id = "new" });
        // Makes the save fail at its last moment, just before the new file replaces the old one.
        // The hook is static, hence the finally that clears it even if the save throws.
        Loom.Storage.AtomicFile.BeforeReplace = _ => throw new IOException("disk full");
        try
        {
            AssetUtil.SaveStoryDataForEdit(story);
        }
        finally
        {
            Loom.Storage.AtomicFile.BeforeReplace = null;
        }

        Assert.Equal(before, File.ReadAllText(path));
        Assert.Contains(ServiceWorld.Lines(LogLevel.Error), line => line.StartsWith("保存失败!", StringComparison.Ordinal) && line.Contains("disk full"));
        Assert.DoesNotContain(ServiceWorld.AllLines(), line => line.StartsWith("保存成功 ", StringComparison.Ordinal));
        // The half-done save may not leave its temporary file behind in the project.
        Assert.Empty(Directory.GetFiles(project, "*.tmp"));

        // The same story saved again with the hook gone proves that the failure did not block
        // later saves.
        AssetUtil.SaveStoryDataForEdit(story);
        AssetUtil.LoadStoryDataForEdit(out var reloaded);
        Assert.Equal("new", Assert.Single(reloaded.storyNodeDataList).id);
        Assert.Contains("保存成功 " + path, ServiceWorld.Lines(LogLevel.Info));
        // With no story there is nothing to write, so an error is logged and no exception is
        // thrown.
        AssetUtil.SaveStoryDataForEdit(null);
        Assert.Contains("当前未加载storyData!", ServiceWorld.Lines(LogLevel.Error));
    }

    [Fact]
    public void Project_mode_decodes_pictures_inside_the_project_and_refuses_names_that_leave_it()
    {
        var project = temp.File("Proj");
        AssetUtil.Init(project, false);
        File.WriteAllBytes(Path.Combine(project, "Background", "bg.png"), new Texture2D(3, 2).EncodePng());
        // A real picture just outside the project: from Proj/Background, "../../secret.png" leads
        // exactly here. As the file exists and decodes, a null can only come from the refusal.
        File.WriteAllBytes(temp.File("secret.png"), new Texture2D(3, 2).EncodePng());

        var texture = AssetUtil.LoadBackground("bg.png", null);
        Assert.Equal((3, 2, "bg.png"), (texture!.Width, texture.Height, texture.Name));
        Assert.Null(AssetUtil.LoadBackground("../../secret.png", null));
        Assert.Null(AssetUtil.LoadPortrait("../../secret.png", null));
        Assert.Null(AssetUtil.LoadPortrait("none.png", null));
        Assert.Contains("图片不存在 " + Path.Combine(project, "Role", "none.png"), ServiceWorld.Lines(LogLevel.Error));
        // One refusal for the background and one for the portrait; the missing "none.png" is
        // reported by a different line.
        Assert.Equal(2, ServiceWorld.Lines(LogLevel.Error).Count(line => line.Contains("secret.png")));
    }

    [Fact]
    public void The_sound_check_of_a_story_confines_names_to_the_sound_folder_and_counts_misses()
    {
        var project = temp.File("Proj");
        AssetUtil.Init(project, false);
        Directory.CreateDirectory(Path.Combine(project, "Sound"));
        // A single byte is no playable sound, so the check goes by the file's presence and not by
        // its contents.
        File.WriteAllBytes(Path.Combine(project, "Sound", "bell.wav"), [1]);
        File.WriteAllBytes(temp.File("outside.wav"), [1]);
        var record = new AssetRecord();
        var node = new StoryNodeData();

        record.CheckAudioAssets(node, 1, "bell.wav");
        record.CheckAudioAssets(node, 2, "../../outside.wav");
        record.CheckAudioAssets(node, 3, "gone.wav");
        // The same miss at another index: the set keeps "gone.wav" once, while the info list gets
        // a line for index 3 and one for index 4.
        record.CheckAudioAssets(node, 4, "gone.wav");
        // A blank name counts as no sound and appears neither as used nor as missing.
        record.CheckAudioAssets(node, 5, "  ");

        Assert.Equal(["bell.wav"], record.usedAudioSet);
        Assert.Equal(["../../outside.wav", "gone.wav"], record.missingAudioSet.Order(StringComparer.Ordinal));
        Assert.Equal(["../../outside.wav index=2", "gone.wav index=3", "gone.wav index=4"], record.missingInfo);
    }

    /// <summary>
    /// "Proj/Background2" begins with the same letters as the target but is a different folder, so
    /// a plain prefix comparison would wrongly treat its file as already inside. Files inside the
    /// target keep their subfolder in the relative path; files from elsewhere are copied in under
    /// their bare name.
    /// </summary>
    public static TheoryData<string, string, string, bool> PickedFiles => new()
    {
        // chosen file (under the temp root), target folder, expected relative path, whether a copy lands in the target
        { "Proj/Background/x.png", "Proj/Background", "x.png", false },
        { "Proj/Background/sub/y.png", "Proj/Background", "sub/y.png", false },
        { "Proj/Background2/x.png", "Proj/Background", "x.png", true },
        { "Elsewhere/z.png", "Proj/Background", "z.png", true },
        { "Elsewhere/song.wav", "Proj/Sound", "song.wav", true },
    };

    [Theory]
    [MemberData(nameof(PickedFiles))]
    public void A_picked_file_is_taken_in_by_its_full_path_and_its_file_name(string chosen, string folder, string relative, bool copied)
    {
        var source = temp.File(chosen);
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllText(source, "picked");
        var target = temp.File(folder);
        // The sound target is left missing on purpose, so taking the file in has to create the
        // folder.
        if (!target.EndsWith("Sound", StringComparison.Ordinal))
            Directory.CreateDirectory(target);

        // The target is passed with a trailing separator here and without one in the next tests;
        // both forms must work.
        Assert.Equal(relative, AssetUtil.TakePickedFile(source, target + Path.DirectorySeparatorChar, out var taken));

        // A file already inside is used where it lies, so its taken path equals the source; a copy
        // has a path of its own.
        Assert.Equal(copied, taken != Path.GetFullPath(source));
        Assert.Equal("picked", File.ReadAllText(taken));
        Assert.True(FolderGuard.IsSameOrInside(taken, target));
    }

    /// <summary>
    /// Equal contents reuse the existing x.png, while different contents go to "x (1).png". Either
    /// way the file that was there first stays untouched.
    /// </summary>
    [Theory]
    [InlineData("same", "x.png", "same")]
    [InlineData("new", "x (1).png", "new")]
    public void A_picked_file_whose_name_is_taken_is_reused_only_when_it_holds_the_same_contents(string picked, string relative, string contents)
    {
        var target = temp.File("Proj/Background");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "x.png"), "same");
        File.WriteAllText(temp.File("x.png"), picked);

        Assert.Equal(relative, AssetUtil.TakePickedFile(temp.File("x.png"), target, out var taken));
        Assert.Equal(contents, File.ReadAllText(taken));
        Assert.Equal("same", File.ReadAllText(Path.Combine(target, "x.png")));
    }

    [Fact]
    public void A_further_clash_takes_the_next_free_name()
    {
        var target = temp.File("Proj/Background");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "x.png"), "one");
        File.WriteAllText(Path.Combine(target, "x (1).png"), "two");
        File.WriteAllText(temp.File("x.png"), "three");

        // Both x.png and "x (1).png" hold other contents than "three", so the number goes up to 2,
        // the first name that is free.
        Assert.Equal("x (2).png", AssetUtil.TakePickedFile(temp.File("x.png"), target, out _));
        Assert.Equal("two", File.ReadAllText(Path.Combine(target, "x (1).png")));
    }

    [Fact]
    public void The_sound_picker_copies_into_a_sound_folder_a_new_project_lacks()
    {
        var project = temp.File("Proj");
        AssetUtil.Init(project, false);
        File.WriteAllText(temp.File("ring.wav"), "ring");
        var picker = new FakePicker(temp.File("ring.wav"));
        AssetUtil.FilePicker = picker;
        string? relative = null;

        // The fake picker answers inside this call, so the relative path is set by the time the
        // next line reads it.
        AssetUtil.OpenFileAndSelectSound(AssetUtil.SoundPath, (ok, path) => relative = path, "选择BGM");

        Assert.Equal("ring.wav", relative);
        Assert.True(File.Exists(Path.Combine(project, "Sound", "ring.wav")));
        Assert.Equal(("Sounds", ".mp3", "选择BGM", "Select"), (picker.Request!.FilterName, picker.Request.DefaultExtension, picker.Request.Title, picker.Request.ButtonText));
    }

    [Fact]
    public void A_project_sound_loads_in_a_routine_named_after_its_entry()
    {
        var project = temp.File("Proj");
        AssetUtil.Init(project, false);
        Directory.CreateDirectory(Path.Combine(project, "Sound", "sub dir"));
        // A real sound from the game's content, so that decoding is exercised, placed under a
        // folder with a space to test that the path survives being turned into an address.
        File.Copy(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Music", "harbour_theme.wav"), Path.Combine(project, "Sound", "sub dir", "theme.wav"));
        var runner = SceneObject.CreateUI("runner").AddComponent<Loom.UI.Canvas>();
        var results = new List<Loom.Audio.AudioClip?>();

        var routine = runner.StartRoutine(AssetUtil.CorLoadAudioClip_WWW("sub dir/theme.wav", results.Add));
        world.Host.Step(2);
        // Three entries that must each report null and not stay silent: one that leaves the
        // folder, an empty one and one of an unknown type.
        runner.StartRoutine(AssetUtil.CorLoadAudioClip_WWW("../../x.wav", results.Add));
        runner.StartRoutine(AssetUtil.CorLoadAudioClip_WWW("", results.Add));
        runner.StartRoutine(AssetUtil.CorLoadAudioClip_WWW("theme.ogg", results.Add));
        world.Host.Step(2);

        Assert.True(routine.IsDone);
        // The clip is named after the whole entry, subfolder included, and not just after the
        // file.
        Assert.Equal("sub dir/theme.wav", results[0]!.Name);
        Assert.True(results[0]!.Length > 1);
        Assert.Equal([null, null, null], results.Skip(1));
        Assert.Contains("未识别的音频类型:theme.ogg", ServiceWorld.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("/home/ann/My Story/Sound/a b.wav", "file:///home/ann/My%20Story/Sound/a%20b.wav")]
    [InlineData("/tmp/x.mp3", "file:///tmp/x.mp3")]
    public void A_file_address_is_built_from_the_absolute_path(string path, string address)
    {
        // The expected addresses are for paths rooted at a slash; on Windows such a path is
        // resolved differently, so the case passes there without checking.
        if (OperatingSystem.IsWindows())
            return;
        Assert.Equal(address, AssetUtil.FileAddress(path));
    }

    /// <summary>
    /// Answers at once with one fixed path. The request is stored before the callback runs, so a
    /// test can inspect what was asked for.
    /// </summary>
    private sealed class FakePicker(string chosen) : IFilePicker
    {
        public FilePickRequest? Request { get; private set; }

        public void Pick(FilePickRequest request, Action<IReadOnlyList<string>> onChosen)
        {
            Request = request;
            onChosen([chosen]);
        }

        public void Close()
        {
        }
    }
}

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class FileChooserPickerTests : IDisposable
{
    private readonly ServiceWorld world = new();
    private readonly TempFolder temp = new();

    /// <summary>
    /// Same order as in the class above: static state is put back first, then the folder and the
    /// world go.
    /// </summary>
    public void Dispose()
    {
        AssetUtil.FilePicker = null;
        AssetUtil.Init(AssetUtil.PlayerModeProjectPath, true);
        temp.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_picture_clicked_in_the_chooser_is_copied_into_the_project_and_reported_relative()
    {
        AssetUtil.Init(temp.File("Proj"), false);
        Directory.CreateDirectory(temp.File("Pictures"));
        File.WriteAllBytes(temp.File("Pictures/harbour.png"), new Texture2D(2, 2).EncodePng());
        File.WriteAllText(temp.File("Pictures/notes.txt"), "not a picture");
        // The chooser's title is Chinese, which DejaVu Sans does not cover, so a fallback font is
        // added before the pair becomes the default.
        var fonts = Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Fonts");
        var font = Loom.Text.FontAsset.Load(Path.Combine(fonts, "DejaVuSans.ttf"))!;
        font.AddFallback(Loom.Text.FontAsset.Load(Path.Combine(fonts, "DroidSansFallbackFull.ttf"))!);
        Loom.Text.FontRegistry.Register(font);
        Loom.Text.FontRegistry.Default = font;
        var canvas = SceneObject.CreateUI("Editor");
        canvas.AddComponent<Loom.UI.Canvas>();
        // The picker gets the temporary folder as its root, which is why the folder shown below
        // reads "/Proj/Background" and not a full disk path.
        var picker = new FileChooserPicker(canvas, temp.Path);
        AssetUtil.FilePicker = picker;
        var driver = new Loom.Headless.TestDriver(world.Host);
        (bool Ok, Texture2D? Texture, string Path)? reported = null;

        AssetUtil.OpenFileAndSelectPic(AssetUtil.BackgroundPath, (ok, texture, path) => reported = (ok, texture, path), "选择背景");
        world.Host.Step();
        Assert.True(driver.IsShown("选择背景"));
        Assert.True(driver.IsShown("/Proj/Background"));
        // Two steps up lead from /Proj/Background to the root, where the Pictures folder lies
        // beside the project.
        driver.Click("..");
        driver.Click("..");
        driver.Click("Pictures/");
        // The text file is in this folder but does not match the picture filter, so it may not be
        // listed.
        Assert.False(driver.IsShown("notes.txt"));
        driver.Click("harbour.png");
        driver.Click("Select");

        // The reported path is relative to the background folder because the picture was copied
        // there from outside; the texture's width of 2 shows that it was decoded as well.
        Assert.Equal((true, "harbour.png"), (reported!.Value.Ok, reported.Value.Path));
        Assert.Equal(2, reported.Value.Texture!.Width);
        Assert.True(File.Exists(Path.Combine(AssetUtil.BackgroundPath, "harbour.png")));
        // After the choice the picker must hold no open chooser.
        Assert.Null(picker.Current);
    }
}
