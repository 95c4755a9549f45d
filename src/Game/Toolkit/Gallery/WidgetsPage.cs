/*
 * Builds the input widgets under the given page object and reports what they do in one status
 * line. Button callbacks go through Count and the draggable's trigger callbacks through Light;
 * both change a field and then call Refresh, which rewrites the whole line from the fields. The
 * label must therefore exist before any callback can run, and it is made first. The placing board
 * runs on its own and does not feed the status.
 */
using System.Numerics;
using Loom;
using Loom.Physics2D;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit.Motion;
using Vesk.UI;

namespace MistyHarbour.Toolkit.Gallery;

/// <summary>
/// The gallery page of the input widgets: a scale-mode and a graphic-mode button, a long-click button, a
/// draggable kept inside an area with two trigger targets, and the placing board.
/// </summary>
public sealed class WidgetsPage
{
    public const float AreaWidth = 700;
    public const float AreaHeight = 250;

    private readonly Label status;
    private int clicks;
    private int longClicks;
    /// <summary>
    /// Holds a single name. The targets leave a gap of 250 between them and the handle is 90 wide,
    /// so it cannot lie over both at once.
    /// </summary>
    private string overlap = "无";

    public CustomButton ScaleButton { get; }
    public CustomButton GraphicButton { get; }
    public LongClickButton LongButton { get; }
    public CustomDraggable Draggable { get; }
    public DropBoard Board { get; }
    /// <summary>
    /// Reads the label itself, so a caller gets the text on display.
    /// </summary>
    public string Status => status.Text;

    public WidgetsPage(SceneObject page)
    {
        status = GalleryArt.Caption(page, "", 26, GalleryArt.Text, new Vector2(0, 500), new Vector2(1100, 50));

        var scaleObject = GalleryArt.Box("ScaleButton", page, new Vector2(-370, 410), new Vector2(260, 90), GalleryArt.Warm);
        // Captions are not raycast targets, so a press on the text reaches the button's image
        // beneath.
        GalleryArt.Caption(scaleObject, "缩放按钮", 28, GalleryArt.Ink);
        ScaleButton = scaleObject.AddComponent<CustomButton>();
        ScaleButton.animateType = CustomButton.AnimateType.scale;
        ScaleButton.onClick = () => Count(ref clicks);

        var graphicObject = GalleryArt.Box("GraphicButton", page, new Vector2(-70, 410), new Vector2(260, 90), GalleryArt.Cool);
        GalleryArt.Caption(graphicObject, "变暗按钮", 28, GalleryArt.Ink);
        GraphicButton = graphicObject.AddComponent<CustomButton>();
        GraphicButton.animateType = CustomButton.AnimateType.graphic;
        // Graphic mode is given the image to work on; Box added it because a fill colour was
        // passed.
        GraphicButton.graphic = graphicObject.GetComponent<Image>();
        GraphicButton.onClick = () => Count(ref clicks);

        var longObject = GalleryArt.Box("LongClickButton", page, new Vector2(260, 410), new Vector2(300, 90), GalleryArt.Frame);
        GalleryArt.Caption(longObject, "长按一秒", 28, GalleryArt.Text);
        LongButton = longObject.AddComponent<LongClickButton>();
        // Short clicks share the counter of the other two buttons, while long ones have their own.
        LongButton.onClick = () => Count(ref clicks);
        LongButton.onLongClick = () => Count(ref longClicks);
        Pulse(longObject);

        var area = GalleryArt.Box("DragArea", page, new Vector2(0, 170), new Vector2(AreaWidth, AreaHeight), GalleryArt.Panel);
        Target(area, "TargetA", new Vector2(-200, 0));
        Target(area, "TargetB", new Vector2(200, 0));
        var handle = GalleryArt.Box("Handle", area, Vector2.Zero, new Vector2(90, 90), GalleryArt.Warm);
        GalleryArt.Caption(handle, "拖", 30, GalleryArt.Ink);
        var collider = handle.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(90, 90);
        Draggable = handle.AddComponent<CustomDraggable>();
        Draggable.selfCollider = collider;
        Draggable.enableRestricted = true;
        // The handle's size is taken off each side, leaving 610 by 160: the room its centre has
        // while the whole handle stays inside the area. Changing the handle's 90 means changing it
        // here and in the collider too.
        Draggable.restrictedArea = new Rect(0, 0, AreaWidth - 90, AreaHeight - 90);
        Draggable.onTriggerEnter = (_, o) => Light(o, true);
        Draggable.onTriggerExit = (_, o) => Light(o, false);

        var boardHolder = GalleryArt.Box("BoardHolder", page, new Vector2(0, -270), DropBoard.BoardSize);
        Board = DropBoard.Create(boardHolder);
        GalleryArt.Caption(page, "拖放板：把「moon」「lamp」放进同名的格子", 24, GalleryArt.Text, new Vector2(0, -50), new Vector2(900, 40));
        // Gives the label its first text, since it was created empty.
        Refresh();
    }

    private static void Target(SceneObject area, string name, Vector2 at)
    {
        var target = GalleryArt.Box(name, area, at, new Vector2(150, 150), GalleryArt.Frame);
        // The collider matches the drawn square, so an overlap begins where the shapes are seen to
        // meet.
        target.AddComponent<BoxCollider2D>().Size = new Vector2(150, 150);
        GalleryArt.Caption(target, name[^1..], 30, GalleryArt.Text);
    }

    private void Light(SceneObject target, bool on)
    {
        // A target without an image keeps its look, but the status still follows the event.
        if (target.GetComponent<Image>() is { } image)
            image.Color = on ? GalleryArt.Cool : GalleryArt.Frame;
        overlap = on ? target.Name : "无";
        Refresh();
    }

    /// <summary>The long-click button breathes by a tween component, as a page's call to action would.</summary>
    private static void Pulse(SceneObject button)
    {
        var glide = button.AddComponent<GlideHelper>();
        glide.tweenTarget = TweenTarget.LocalScaleXYZ;
        glide.startFloatValue = 1;
        // A 300-wide button swells to 315 and shrinks back, 0.8 seconds each way, so one breath
        // takes 1.6 seconds.
        glide.targetFloatValue = 1.05f;
        glide.duration = 0.8f;
        glide.ease = Ease.InOutSine;
        glide.loops = -1;
        glide.loopType = LoopMode.Yoyo;
        glide.RewindAndPlay();
    }

    /// <summary>
    /// Takes the field by reference so that one method serves both counters and none is raised
    /// without the line being redrawn.
    /// </summary>
    private void Count(ref int counter)
    {
        counter++;
        Refresh();
    }

    private void Refresh() =>
        status.Text = "点击 " + clicks.ToString(System.Globalization.CultureInfo.InvariantCulture) + " · 长按 "
            + longClicks.ToString(System.Globalization.CultureInfo.InvariantCulture) + " · 重叠 " + overlap;
}
