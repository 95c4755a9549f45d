/*
 * Builds a page of working layout samples under the object it is given. The constructor does the
 * building: each Make method adds one sample that does not depend on the others, and returns the
 * component where the page exposes it. The blended layout and the safe-area sample briefly write
 * simulated values into the shared Application settings, so both restore the real ones before they
 * return. Once built, only the snapshot box is driven from here: the constructor fixes its two end
 * layouts and ToggleSnapshot sends it from one to the other.
 */
using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit.Layout;
using MistyHarbour.Toolkit.Motion;
using MV.MiniGame;
using Vesk.UI;

namespace MistyHarbour.Toolkit.Gallery;

/// <summary>
/// The gallery page of the layout tools: a 2x3 fractional grid, a background strip sized from the screen, a
/// layout blended between a 4:3 and a 21:9 recording, a follower of a turning lantern, a safe-area panel on a
/// simulated notched phone, two labels whose font follows their height, and a box tweened between snapshots.
/// </summary>
public sealed class LayoutsPage
{
    public const float SnapshotSeconds = 0.8f;

    private readonly RectTransform snapshotBox;
    /// <summary>
    /// The left end is captured from the box as the constructor places it, while the right end is
    /// written out by hand; a change to the box's starting place therefore carries into the left
    /// end alone.
    /// </summary>
    private readonly AnchoredPos left;
    private readonly AnchoredPos right;
    /// <summary>
    /// Tells which end the box was last sent to, not where it is now, because it flips when a tween
    /// starts. False matches the starting place at the left.
    /// </summary>
    private bool atRight;

    public AnchoredGridLayout Grid { get; }
    public LerpUILayout Lerp { get; }
    public Follower Follower { get; }
    public SafeArea SafePanel { get; }
    public IReadOnlyList<TextFontSizeResizer> Resizers { get; }

    public LayoutsPage(SceneObject page)
    {
        Grid = MakeGrid(page);
        MakeStrip(page);
        Lerp = MakeLerp(page);
        Follower = MakeFollower(page);
        SafePanel = MakeSafeArea(page);
        Resizers = MakeResizers(page);

        var track = GalleryArt.Box("SnapshotTrack", page, new Vector2(0, -445), new Vector2(1000, 130), GalleryArt.Panel);
        snapshotBox = GalleryArt.Box("SnapshotBox", track, Vector2.Zero, new Vector2(100, 100), GalleryArt.Warm).RectTransform!;
        GalleryArt.Caption(snapshotBox.SceneObject, "快照", 26, GalleryArt.Ink);
        var rect = snapshotBox;
        // Box anchors its rect to the parent's centre, so the anchors move to the track's left
        // edge before the position is set. With its centre 100 from that edge, the 100-wide box
        // covers 50 to 150 of the 1000-wide track.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.AnchoredPosition = new Vector2(100, 0);
        // The capture has to follow the placing above; taken earlier, it would hold the centred
        // layout, and toggling back would leave the box in the middle of the track.
        left = AnchoredPosUtil.GetAnchoredPos(rect);
        // Differs from the left end in anchors, pivot and size as well as position, so the tween
        // has to blend them all. Stretched over the track's height of 130 less 40, the box becomes
        // 90 high; it is 260 wide and its right edge stops 20 short of the track's, covering 720
        // to 980.
        right = new AnchoredPos
        {
            parent = track.Transform,
            anchorMin = new Vector2(1, 0),
            anchorMax = new Vector2(1, 1),
            pivot = new Vector2(1, 0.5f),
            sizeDelta = new Vector2(260, -40),
            anchoredPosition = new Vector2(-20, 0),
        };
        Caption(page, "布局快照补间", new Vector2(0, -358));
    }

    /// <summary>Tweens the snapshot box to the other snapshot; the page owns the sequence.</summary>
    public Sequence ToggleSnapshot()
    {
        // A running tween is stopped first, so that two never pull the box at once. A second call
        // halfway to the right turns the box round from where it is.
        Tweens.Kill(snapshotBox);
        atRight = !atRight;
        return AnchoredPosUtil.TweenTo(snapshotBox, atRight ? right : left, SnapshotSeconds);
    }

    /// <summary>
    /// Takes the centre of a 520 by 34 box, placed just above the sample it names: the grid is
    /// centred at 330 and 270 high, so its top is at 465, and a caption at 490 spans 473 to 507.
    /// </summary>
    private static void Caption(SceneObject page, string text, Vector2 at) =>
        GalleryArt.Caption(page, text, 22, GalleryArt.Text, at, new Vector2(520, 34));

    private static AnchoredGridLayout MakeGrid(SceneObject page)
    {
        var panel = GalleryArt.Box("Grid", page, new Vector2(-290, 330), new Vector2(480, 270), GalleryArt.Panel);
        var grid = panel.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // Six cells in three columns make the two rows. As the column count is odd, alternating by
        // index gives a checkerboard: the first row runs warm, cool, warm and the second cool,
        // warm, cool.
        for (var i = 0; i < 6; i++)
        {
            var cell = SceneObject.CreateUI("Cell" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), panel);
            cell.AddComponent<Image>().Color = i % 2 == 0 ? GalleryArt.Warm : GalleryArt.Cool;
        }
        var anchored = panel.AddComponent<AnchoredGridLayout>();
        // The values are shares, not pixels, and should add up to at most 1 on each axis. Across:
        // 0.03 + 3 x 0.3 + 2 x 0.02 + 0.03 = 1. Down: 0.05 + 2 x 0.42 + 0.04 + 0.05 = 0.98.
        anchored.padding = new AnchoredGridLayout.Padding { Left = 0.03f, Right = 0.03f, Top = 0.05f, Bottom = 0.05f };
        anchored.cellSize = new Vector2(0.3f, 0.42f);
        anchored.spacing = new Vector2(0.02f, 0.04f);
        // Called last, once the cells exist and the shares are set, so that the refresh works on
        // the final values.
        anchored.RefreshData();
        Caption(page, "比例网格 2x3", new Vector2(-290, 490));
        return anchored;
    }

    private static void MakeStrip(SceneObject page)
    {
        var holder = GalleryArt.Box("Strip", page, new Vector2(290, 330), new Vector2(500, 270), GalleryArt.Panel);
        var row = holder.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        for (var i = 0; i < 2; i++)
        {
            var piece = SceneObject.CreateUI("Piece" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), holder);
            piece.AddComponent<Image>().Color = i == 0 ? GalleryArt.Frame : GalleryArt.Cool;
            piece.AddComponent<LayoutElement>();
            var strip = piece.AddComponent<BgAutoMatchScreen>();
            // Each piece is one eighth of the screen wide and a quarter of it high.
            strip.averageWidth = 8;
            // On a 1920 x 1080 screen a piece comes to 240 by 270, so two pieces and the gap of 10
            // take 490 of the holder's 500 and exactly fill its height.
            strip.averageHeight = 4;
        }
        Caption(page, "屏幕比例背景条", new Vector2(290, 490));
    }

    private static LerpUILayout MakeLerp(SceneObject page)
    {
        var frame = GalleryArt.Box("Lerp", page, new Vector2(-290, 20), new Vector2(480, 240), GalleryArt.Panel);
        var panel = GalleryArt.Box("Blended", frame, Vector2.Zero, new Vector2(100, 100), GalleryArt.Warm).RectTransform!;
        GalleryArt.Caption(panel.SceneObject, "16:9", 24, GalleryArt.Ink);
        var lerp = frame.AddComponent<LerpUILayout>();
        lerp.targetList.Add(panel);
        // The screen size is shared by the whole program, so it is kept here and put back in the
        // finally block even when a recording throws.
        var screen = Application.ScreenSize;
        try
        {
            // The two recordings: a narrow 4:3 box on the left and a wide 21:9 box on the right.
            Application.ScreenSize = (1440, 1080);
            // One panel is posed twice, and each pose is recorded while the matching screen size
            // is set. Size, pose and record call must stay together in that order, or a pose is
            // stored with the wrong screen.
            panel.AnchoredPosition = new Vector2(-150, 0);
            panel.SizeDelta = new Vector2(120, 180);
            lerp.RecordALayout();
            Application.ScreenSize = (2520, 1080);
            panel.AnchoredPosition = new Vector2(120, 0);
            panel.SizeDelta = new Vector2(220, 100);
            lerp.RecordBLayout();
        }
        finally
        {
            Application.ScreenSize = screen;
        }
        // Runs after the real size is back; until then the panel still stands in its 21:9 pose.
        lerp.RefreshView();
        Caption(page, "4:3 与 21:9 之间混合", new Vector2(-290, 165));
        return lerp;
    }

    private static Follower MakeFollower(SceneObject page)
    {
        var frame = GalleryArt.Box("Follow", page, new Vector2(290, 20), new Vector2(500, 240), GalleryArt.Panel);
        var leader = GalleryArt.Box("Leader", frame, new Vector2(-120, 0), new Vector2(100, 100), GalleryArt.Warm);
        var spin = leader.AddComponent<GlideHelper>();
        spin.tweenTarget = TweenTarget.LocalEulerAngles;
        spin.startFloatValue = 0;
        // A full turn in 4 seconds is 90 degrees a second. Since 360 and 0 look the same and the
        // ease is linear, the restart shows no jump.
        spin.targetFloatValue = 360;
        spin.duration = 4;
        spin.ease = Ease.Linear;
        spin.loops = -1;
        spin.loopType = LoopMode.Restart;
        spin.RewindAndPlay();
        var copy = GalleryArt.Box("Copy", frame, new Vector2(120, 0), new Vector2(100, 100), GalleryArt.Cool);
        var follower = copy.AddComponent<Follower>();
        follower.target = leader.Transform;
        // Position is left out of the flags, so the copy turns with the leader but stays 240 to
        // its right.
        follower.followType = Follower.FollowType.LocalEulerAngles | Follower.FollowType.Scale;
        Caption(page, "跟随者：复制旋转与缩放", new Vector2(290, 165));
        return follower;
    }

    private static SafeArea MakeSafeArea(SceneObject page)
    {
        // A 2400 x 1080 phone with a 100-pixel notch on each side, at a fifth of its size.
        var phone = GalleryArt.Box("Phone", page, new Vector2(-290, -215), new Vector2(480, 216), GalleryArt.Frame);
        var holder = SceneObject.CreateUI("Safe", phone);
        holder.AddComponent<Image>().Color = GalleryArt.Panel;
        GalleryArt.Caption(holder, "安全区", 26, GalleryArt.Text);
        var screen = Application.ScreenSize;
        var safe = Application.SafeArea;
        SafeArea area;
        try
        {
            Application.ScreenSize = (2400, 1080);
            Application.SafeArea = (100, 0, 2200, 1080);
            // The component is added while the simulated phone is in place, so that it starts from
            // those values. The 100-pixel notches are 20 units each on the 480-wide drawing, which
            // leaves 440 between them.
            area = holder.AddComponent<SafeArea>();
        }
        finally
        {
            Application.ScreenSize = screen;
            Application.SafeArea = safe;
        }
        return area;
    }

    private static List<TextFontSizeResizer> MakeResizers(SceneObject page)
    {
        var list = new List<TextFontSizeResizer>();
        float[] heights = [40, 90];
        for (var i = 0; i < heights.Length; i++)
        {
            // The centres lie 70 apart to fit the unequal heights: the first box spans -130 to
            // -170 and the second -175 to -265, a gap of 5.
            var box = GalleryArt.Box("Resized" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), page,
                new Vector2(290, -150 - 70 * i), new Vector2(500, heights[i]), GalleryArt.Panel);
            var label = GalleryArt.Caption(box, "字号随高度", 30, GalleryArt.Text);
            var resizer = box.AddComponent<TextFontSizeResizer>();
            resizer.target = label;
            // The reference pair is size 30 at height 60, half the height; in proportion, the
            // boxes of 40 and 90 would get 20 and 45.
            resizer.defaultRectSize = new Vector2(500, 60);
            resizer.defaultFontSize = 30;
            resizer.RefreshFontSize();
            list.Add(resizer);
        }
        return list;
    }
}
