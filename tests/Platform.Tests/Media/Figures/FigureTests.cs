/*
 * Checks skeletal figures from their JSON to what is drawn: playing and mixing animations on
 * tracks, building meshes, drawing on a UI canvas, following an animator, and reading packed or
 * broken folders. Spawn puts the figure parsed by Keeper on a scene object and hooks a log to its
 * tracks; a test then sets or queues animations, steps the headless host by a number of frames,
 * and looks at the pose or the log. The expected numbers rest on 60 frames a second, so 0.25 s is
 * 15 frames. The frame counter and log entries are static, so the host is created before a test
 * body and disposed after it.
 */
using Loom.Graphics;
using Loom.Headless;
using Loom.Media.Figures;
using Xunit;

namespace Loom.Tests.Media.Figures;

/// <summary>
/// Classes in one xUnit collection do not run beside each other, which matters because the frame
/// counter and the log entries read here are static.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FigureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own host and counts
    /// frames from 0. That is why the logs below can name absolute frames.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    // A lamp keeper: a body with an arm, a lantern that swaps pictures, a night skin and three animations.
    private const string KeeperJson = """
    {
      "name": "keeper",
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "x": 10, "y": 20 }
      ],
      "slots": [
        { "name": "body", "bone": "root", "attachment": "body" },
        { "name": "lantern", "bone": "arm", "attachment": "lamp_off" }
      ],
      "skins": {
        "default": {
          "body": { "body": { "image": "body.png" } },
          "lantern": { "lamp_off": { "image": "lamp_off.png", "x": 4 }, "lamp_on": { "image": "lamp_on.png", "x": 4 } }
        },
        "night": { "body": { "body": { "image": "body_night.png", "width": 40, "height": 40 } } }
      },
      "animations": {
        "wave": { "duration": 0.25, "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.25, "value": 90 } ] } } },
        "walk": {
          "duration": 0.5,
          "bones": { "root": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 50, "y": 0 } ] } },
          "events": [ { "time": 0.25, "name": "step" } ]
        },
        "glow": { "frames": { "slot": "lantern", "fps": 4, "images": [ "lamp_on", "lamp_off" ] } }
      }
    }
    """;

    /// <summary>
    /// Parses KeeperJson with pictures made in memory instead of files. Their sizes count: a skin
    /// entry without width and height is drawn at its picture's size, so the body covers 20 by 30,
    /// while the night body states 40 by 40 and overrides its 10 by 10 picture.
    /// </summary>
    private static FigureData Keeper()
    {
        var pictures = new Dictionary<string, Texture2D>
        {
            ["body.png"] = Solid(20, 30, Color.Red),
            ["body_night.png"] = Solid(10, 10, Color.Blue),
            ["lamp_off.png"] = Solid(8, 8, Color.Grey),
            ["lamp_on.png"] = Solid(8, 8, Color.Yellow),
        };
        // A file name missing from the dictionary resolves to null, so an image added to
        // KeeperJson needs a picture above as well.
        return FigureJson.Parse("keeper", KeeperJson, file => pictures.GetValueOrDefault(file));
    }

    private static Texture2D Solid(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Gives a figure with its data set and its track events logged as kind:animation@frame. An
    /// event keyed in an animation puts its own name first, as in step:walk@30. The handlers are
    /// hooked before a test sets an animation, so a start at frame 0 is caught too.
    /// </summary>
    private static FigureHandle Spawn(out List<string> log)
    {
        var figure = new SceneObject("keeper").AddComponent<SceneFigure>().Figure;
        // The data has to be set before AnimationState is read, because the read below takes the
        // state as not null.
        figure.Data = Keeper();
        // A lambda cannot capture an out parameter, so the handlers write to this local and log is
        // handed the same list. Calling log.Clear() in a test therefore empties the list that the
        // handlers go on filling.
        var events = new List<string>();
        var tracks = figure.AnimationState!;
        tracks.Start += e => events.Add($"start:{e.Animation.Name}@{Time.FrameCount}");
        tracks.Complete += e => events.Add($"complete:{e.Animation.Name}@{Time.FrameCount}");
        tracks.End += e => events.Add($"end:{e.Animation.Name}@{Time.FrameCount}");
        tracks.Event += (e, name) => events.Add($"{name}:{e.Animation.Name}@{Time.FrameCount}");
        log = events;
        return figure;
    }

    /// <summary>
    /// Wave lasts 15 frames and walk 30. Walk takes over at frame 15, so its loops end at 45, 75
    /// and 105, and its step event, keyed at 0.25 s, falls 15 frames into each loop.
    /// </summary>
    [Fact]
    public void Queued_entries_take_over_at_their_time_and_raise_complete_once_per_loop()
    {
        var figure = Spawn(out var log);
        figure.SetAnimation(0, "wave", loop: false);
        figure.AddAnimation(0, "walk", loop: true, delay: 0); // right when the wave ends (15 frames)
        host.Step(15 + 60);

        Assert.Equal(
        [
            "start:wave@0",
            "complete:wave@15", "end:wave@15", "start:walk@15",
            "step:walk@30", "complete:walk@45", "step:walk@60", "complete:walk@75",
        ], log);
        // Track time runs on across loops instead of wrapping: 60 frames of walk read as 1.0 s
        // although one loop lasts 0.5 s.
        Assert.Equal(1.0, figure.GetCurrent(0)!.TrackTime, 3);
        Assert.Equal(0, figure.Player!.Pose.GetRotation("arm"), 3); // walk does not key the arm: setup pose again

        log.Clear();
        figure.AddEmptyAnimation(0, mixDuration: 0.25f, delay: 0); // the end of walk's third loop minus the mix: frame 90
        host.Step(15);
        // Walk's own step event also lands on frame 90, 15 frames into the loop begun at 75, so
        // step entries are filtered out to leave just the start.
        Assert.Equal("start:<empty>@90", string.Join(", ", log.Where(e => !e.StartsWith("step", StringComparison.Ordinal))));
        // Frame 98 is 8 frames into a mix of 15, a little past half way.
        host.Step(8);
        var halfway = figure.Player!.Pose.GetPosition("root").X;
        Assert.InRange(halfway, 10, 20); // walk at about 25, eased half way to 0
        // Frame 106, one past the end of the mix at 105, so both the end of walk and the emptied
        // track can be seen.
        host.Step(8);
        Assert.Contains("complete:<empty>@91", log);
        Assert.Contains("end:walk@105", log); // walk ends when the mix is over
        Assert.Null(figure.GetCurrent(0)); // and the empty animation, home, leaves the track
        Assert.Equal(0, figure.Player.Pose.GetPosition("root").X, 3);
    }

    /// <summary>
    /// One figure is carried through the whole test, so each block starts from the track time the
    /// one before it left. Walk moves the root 100 units a second, which turns a track time
    /// straight into an expected x.
    /// </summary>
    [Fact]
    public void Clear_track_freeze_reverse_time_scale_and_delay_on_an_empty_track()
    {
        var figure = Spawn(out var log);
        figure.AddAnimation(1, "wave", loop: false, delay: 0.5f); // an empty track waits half a second
        host.Step(29);
        Assert.Equal(0, figure.Player!.Pose.GetRotation("arm"), 3);
        // Frame 60: the wave began at 30 and completed at 45. It does not loop, so its last pose,
        // 90 degrees, is still held 15 frames later.
        host.Step(31);
        Assert.Equal(90, figure.Player.Pose.GetRotation("arm"), 3);
        Assert.Contains("complete:wave@45", log);

        figure.SetAnimation(0, "walk", loop: true);
        figure.TimeScale = 2;
        host.Step(12); // a fifth of a second at double speed is 0.4 s of walk
        Assert.Equal(0.4, figure.GetCurrent(0)!.TrackTime, 3);
        Assert.Equal(40, figure.Player.Pose.GetPosition("root").X, 1);
        figure.Freeze = true;
        host.Step(10);
        Assert.Equal(40, figure.Player.Pose.GetPosition("root").X, 1);
        figure.Freeze = false;
        figure.TimeScale = 1;
        figure.Reversed = true;
        // Three frames at normal speed take the track time from 0.4 to 0.45, so time still runs
        // forward; what is reversed is the pose, read at 0.5 - 0.45 = 0.05 s, where x is 5.
        host.Step(3); // reversed, walk time 0.45 shows the pose of 0.05
        Assert.Equal(5, figure.Player.Pose.GetPosition("root").X, 1);

        figure.Reversed = false;
        figure.SetEmptyAnimation(0, mixDuration: 0.5f); // walk eases home over half a second
        // Walk goes on while it is mixed out: 0.45 + 0.25 = 0.7 s is 0.2 s into its second loop.
        // Half of x 20 is 10, the middle of the range below.
        host.Step(15);
        Assert.InRange(figure.Player.Pose.GetPosition("root").X, 5, 15); // walk now at 0.2 (x 20), half way home
        Assert.Equal("<empty>", figure.GetCurrent(0)!.Animation.Name);
        Assert.Equal("walk", figure.GetCurrent(0)!.MixingFrom?.Animation.Name);
        figure.SetAnimation(0, "walk", loop: true);
        host.Step(6);

        log.Clear();
        // The end is raised inside the call, before another frame runs, and for walk alone. The
        // pose is checked after the next step.
        figure.ClearTrack(0);
        Assert.Equal([$"end:walk@{Time.FrameCount}"], log);
        host.Step();
        Assert.Equal(0, figure.Player.Pose.GetPosition("root").X, 3);
    }

    /// <summary>
    /// Follows one figure through a picture sequence, a skin change and a replaced slot picture.
    /// BuildMesh is called again after each change to the drawn pictures, since the bounds and
    /// quads describe the mesh last built.
    /// </summary>
    [Fact]
    public void Frame_sequences_skins_and_mesh_bounds()
    {
        var figure = Spawn(out _);
        host.Step();
        // Stepping poses the figure without generating a mesh; the first BuildMesh call does that.
        Assert.False(figure.Player!.HasGeneratedMesh);
        figure.Player!.BuildMesh();
        // Body 20x30 centred on the root, lamp 8x8 at arm (10, 20) + 4: x from -10 to 18, y from -15 to 24.
        Assert.Equal(new Rect(-10, -15, 28, 39), figure.LastMeshBounds);

        figure.SetAnimation(0, "glow", loop: true);
        host.Step();
        Assert.Equal("lamp_on", figure.Player.Pose.GetAttachment("lantern"));
        host.Step(15); // 4 frames a second: the second picture from 0.25 s
        Assert.Equal("lamp_off", figure.Player.Pose.GetAttachment("lantern"));

        figure.Skin = "night";
        figure.Player.BuildMesh();
        // The left edge is half of the stated width of 40, not half of the picture's 10, because
        // the skin entry's size wins.
        Assert.Equal(-20, figure.LastMeshBounds.XMin, 3); // the night body is drawn 40 wide
        var moon = Solid(2, 2, Color.White);
        Assert.True(figure.Player.SetSlotPicture("lantern", Sprite.FromTexture(moon)));
        // An unknown slot is reported by the return value, whereas an unknown skin below is logged
        // and leaves the current one in place.
        Assert.False(figure.Player.SetSlotPicture("ghost", Sprite.FromTexture(moon)));
        Assert.Contains(figure.Player.BuildMesh(), q => q.Texture == moon);
        figure.Skin = "winter"; // unknown: warned and ignored
        Assert.Equal("night", figure.Skin);
        Assert.Contains(Log.Entries, e => e.Message.Contains("no skin winter"));
    }

    /// <summary>
    /// After 15 frames the wave is at its end and the arm stands at 90 degrees. The lantern's
    /// offset of (4, 0) from the arm is thereby turned to (0, 4), so its centre shares the arm's x
    /// and lies 4 further along y.
    /// </summary>
    [Fact]
    public void UI_figure_draws_each_picture_tinted_by_its_graphic_colour()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Loom.UI.Canvas>();
        var figure = Loom.Media.Figures.UIFigure.Spawn(canvas, Keeper());
        figure.Color = new Color(1, 1, 1, 0.5f);
        figure.Figure.SetAnimation(0, "wave", loop: false);
        host.Step(15);

        var quads = Loom.UI.UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>().Select(c => c.Quad).ToList();
        Assert.Equal("RigelSkeleton", figure.Name);
        // One quad for each slot, in slot order: the body first, then the lantern.
        Assert.Equal(2, quads.Count);
        Assert.All(quads, q => Assert.Same(figure, q.Source));
        // The pictures are opaque, so the alpha of 0.5 comes from the graphic's colour alone.
        Assert.Equal(0.5f, quads[0].Color.A, 3);
        // The lantern hangs from the arm, turned 90 degrees by the wave: its picture now stands left of the arm.
        var arm = figure.RectTransform.LocalToScreenPoint(new System.Numerics.Vector2(10, 20));
        Assert.Equal(arm.Y + 4, quads[1].Center.Y, 2);
        Assert.Equal(arm.X, quads[1].Center.X, 2);
    }

    /// <summary>
    /// Compares the area the figure reports with the box around the quads it really records. At the
    /// end of the wave the body spans y from -15 to 15 and the lantern from 20 to 28, 43 units in
    /// all against a rect 4 high.
    /// </summary>
    [Fact]
    public void UI_figure_tells_the_area_its_pictures_are_drawn_over_past_its_rect()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Loom.UI.Canvas>();
        var figure = Loom.Media.Figures.UIFigure.Spawn(canvas, Keeper());
        figure.RectTransform.SizeDelta = new System.Numerics.Vector2(4, 4);
        figure.Figure.SetAnimation(0, "wave", loop: false);
        host.Step(15);

        var corners = Loom.UI.UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>()
            .SelectMany(c => new[] { c.Quad.BottomLeft, c.Quad.TopLeft, c.Quad.TopRight, c.Quad.BottomRight }).ToList();
        // The smallest and largest x and y over the corners give the box; taking corners rather
        // than centres keeps it right when a quad is turned.
        var drawn = Rect.FromMinMax(corners.Aggregate(System.Numerics.Vector2.Min), corners.Aggregate(System.Numerics.Vector2.Max));
        var told = figure.DrawnWorldRect();
        Assert.NotNull(told);
        Assert.Equal(drawn.XMin, told.Value.XMin, 2);
        Assert.Equal(drawn.YMin, told.Value.YMin, 2);
        Assert.Equal(drawn.XMax, told.Value.XMax, 2);
        Assert.Equal(drawn.YMax, told.Value.YMax, 2);
        // The pictures reach well past the figure's own small rect.
        Assert.True(told.Value.Height > figure.RectTransform.WorldRect.Height * 2);

        // Without data there is nothing drawn, and the answer is null rather than an empty rect.
        figure.Figure.Data = null;
        Assert.Null(figure.DrawnWorldRect());
    }

    /// <summary>
    /// Layer 0 of the animator drives track 0 of the figure. Clips of kind Skeletal name the
    /// figure's animations, and ExternalClock on the entry shows that the state, not the track,
    /// sets its time.
    /// </summary>
    [Fact]
    public void An_animator_state_clocks_the_figure_track_of_its_layer()
    {
        var figure = new SceneObject("keeper").AddComponent<SceneFigure>();
        figure.Figure.Data = Keeper();
        var animator = figure.SceneObject.AddComponent<Loom.Animation.Animator>();
        animator.Graph = Loom.Animation.AnimatorGraph.FromJson("""
            { "parameters": [ { "name": "Go", "type": "Trigger" } ],
              "layers": [ { "name": "Base", "defaultState": "rest", "states": [
                { "name": "rest", "clip": { "kind": "Skeletal", "name": "wave" },
                  "transitions": [ { "to": "stroll", "conditions": [ { "parameter": "Go", "mode": "If" } ] } ] },
                { "name": "stroll", "speed": 0.5, "clip": { "kind": "Skeletal", "name": "walk", "loop": true } } ] } ] }
            """, "keeper_moves")!;

        host.Step(30);
        Assert.Equal("wave", figure.Figure.GetCurrent(0)!.Animation.Name);
        Assert.Equal(90, figure.Figure.Player!.Pose.GetRotation("arm"), 1); // the animator held the wave at its end

        animator.SetTrigger("Go");
        // One frame goes to taking the transition; the other 30 at speed 0.5 give 0.25 s of walk,
        // so x is about 25.
        host.Step(31); // at half speed, a half second of frames is a quarter second of walk
        Assert.Equal("walk", figure.Figure.GetCurrent(0)!.Animation.Name);
        Assert.True(figure.Figure.GetCurrent(0)!.ExternalClock);
        Assert.InRange(figure.Figure.Player.Pose.GetPosition("root").X, 23, 27);
    }

    /// <summary>
    /// Each row pairs a faulty document with a piece of the error it must log. They cover links to
    /// bones that do not exist, a picture that is not there, text that does not parse, and valid
    /// JSON with the wrong kind of value in a place.
    /// </summary>
    public static TheoryData<string, string> BrokenFigures => new()
    {
        { "{ \"bones\": [ { \"name\": \"arm\", \"parent\": \"ghost\" } ] }", "parent" },
        { "{ \"slots\": [ { \"name\": \"s\", \"bone\": \"nowhere\" } ] }", "unknown bone" },
        { "{ \"slots\": [ { \"name\": \"s\" } ], \"skins\": { \"default\": { \"s\": { \"a\": { \"image\": \"missing.png\" } } } } }", "missing picture" },
        { "[1, 2", "not JSON" },
        { "{ \"animations\": { \"wave\": 3 } }", "wrong shape" },
        { "{ \"skins\": { \"default\": [ 1 ] } }", "wrong shape" },
        { "{ \"animations\": { \"blink\": { \"frames\": { \"images\": [ 7 ] } } } }", "a frame is not a name" },
    };

    /// <summary>
    /// ReadFolder must answer a bad document with null and an error entry, not an exception,
    /// whichever stage of reading finds the fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFigures))]
    public void Broken_figure_files_log_and_give_nothing(string json, string complaint)
    {
        var folder = Path.Combine(host.PersistentFolder, "broken");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FigurePackage.DocumentName), json);
        Assert.Null(FigurePackage.ReadFolder(folder));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(complaint));
    }

    [Fact]
    public void Pictures_outside_the_figure_folder_are_not_read()
    {
        // A neighbour whose name starts like the figure's folder must not pass for the inside of it.
        var folder = Path.Combine(host.PersistentFolder, "moth");
        var neighbour = Path.Combine(host.PersistentFolder, "moth_wings");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(neighbour);
        // The picture really exists and is a valid PNG, so a refusal can only come from where it
        // lies. It is reported with the same complaint as an absent file.
        File.WriteAllBytes(Path.Combine(neighbour, "wing.png"), Solid(4, 4, Color.White).EncodePng());
        File.WriteAllText(Path.Combine(folder, FigurePackage.DocumentName),
            "{ \"slots\": [ { \"name\": \"s\" } ], \"skins\": { \"default\": { \"s\": { \"a\": { \"image\": \"../moth_wings/wing.png\" } } } } }");

        Assert.Null(FigurePackage.ReadFolder(folder));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("missing picture"));
    }

    /// <summary>
    /// Writes the figure as a folder, packs it and reads the archive back, so both the document and
    /// its pictures have to survive the trip.
    /// </summary>
    [Fact]
    public void Packed_figures_read_back_from_archives()
    {
        var folder = Path.Combine(host.PersistentFolder, "keeper");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FigurePackage.DocumentName), KeeperJson);
        foreach (var (file, color) in new[] { ("body.png", Color.Red), ("body_night.png", Color.Blue), ("lamp_off.png", Color.Grey), ("lamp_on.png", Color.Yellow) })
            File.WriteAllBytes(Path.Combine(folder, file), Solid(4, 4, color).EncodePng());

        var archive = FigurePackage.Pack(folder);
        Assert.NotNull(archive);
        var data = FigurePackage.Read(archive, "keeper");
        Assert.NotNull(data);
        Assert.Equal(["wave", "walk", "glow"], data.Animations.Keys);
        // The glow states no duration; it follows from its frames, 2 images at 4 a second.
        Assert.Equal(0.5f, data.Animations["glow"].Duration);
        // Slot 1 is the lantern, as slots are numbered from 0 in document order. The yellow pixel
        // proves that lamp_on kept its own picture and was not given another one.
        Assert.Equal(Color.Yellow.ToBytes(), data.DefaultSkin.Find(1, "lamp_on")!.Image.Texture.GetPixel(0, 0).ToBytes());
    }
}
