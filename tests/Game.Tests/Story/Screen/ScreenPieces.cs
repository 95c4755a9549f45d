/*
 * Builds canvases, picture layers and portrait slots in code, filling by hand the fields that link
 * each component to its images and containers. Callers start from Canvas and pass it, or an object
 * under it, as the parent: Layer and Slot build their images with Picture, and Portraits builds
 * its three slots with Slot. FigureTemplate stands apart, parsing a small template from text for a
 * test to serve as content.
 */
using System.Numerics;
using Loom;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Story.Screen;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>Small hand-built parts of the story screen for tests that need no layout from the content.</summary>
internal static class ScreenPieces
{
    /// <summary>
    /// The fixed size gives the stretched layers and pictures below it a real area to fill.
    /// </summary>
    public static SceneObject Canvas()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.RectTransform!.SizeDelta = new Vector2(1920, 1080);
        return canvas;
    }

    /// <summary>
    /// The AspectCutImage and the RawImage it works on sit on the same object, so switching that
    /// object off hides the picture.
    /// </summary>
    public static AspectCutImage Picture(string name, SceneObject parent)
    {
        var obj = SceneObject.CreateUI(name, parent);
        obj.RectTransform!.StretchToParent();
        var picture = obj.AddComponent<AspectCutImage>();
        picture.target = obj.AddComponent<RawImage>();
        return picture;
    }

    public static BackgroundDisplayer Layer(SceneObject parent)
    {
        var obj = SceneObject.CreateUI("Layer", parent);
        obj.RectTransform!.StretchToParent();
        var a = Picture("ImageA", obj);
        var b = Picture("ImageB", obj);
        var layer = obj.AddComponent<BackgroundDisplayer>();
        layer.imageA = a;
        layer.imageB = b;
        return layer;
    }

    public static PortraitItem Slot(string name, SceneObject parent)
    {
        var obj = SceneObject.CreateUI(name, parent);
        obj.RectTransform!.SizeDelta = new Vector2(400, 800);
        var slot = obj.AddComponent<PortraitItem>();
        slot.canvasGroup = obj.AddComponent<CanvasGroup>();
        // Starts unseen, so an alpha of 1 in a test can only come from the portrait being shown.
        slot.canvasGroup.Alpha = 0;
        slot.image = Picture("Image", obj);
        // Holds the animated figure apart from the still image; its child count tells a test
        // whether a figure was left behind.
        slot.rigelContainer = SceneObject.CreateUI("Rigel", obj).RectTransform;
        return slot;
    }

    public static PortraitDisplayer Portraits(SceneObject parent)
    {
        var obj = SceneObject.CreateUI("Portraits", parent);
        var displayer = obj.AddComponent<PortraitDisplayer>();
        displayer.leftPortraitItem = Slot("Left", obj);
        displayer.rightPortraitItem = Slot("Right", obj);
        displayer.centerPortraitItem = Slot("Center", obj);
        return displayer;
    }

    /// <summary>An animated portrait's template: a root with or without its portrait role, and a frame.</summary>
    public static Template FigureTemplate(string address, bool withRole) => Template.Parse(
        """{ "$template": 1, "name": "Fig", "rect": {}, "components": [""" +
        (withRole ? """{ "$type": "PortraitRole", "view": { "$ref": "View" }, "dir": { "$ref": "View" } }""" : "") +
        """], "children": [ { "name": "View", "rect": {} } ] }""", address);
}
