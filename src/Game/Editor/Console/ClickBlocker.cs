using Loom;
using Loom.UI;

namespace MistyHarbour.Editor.Console;

/// <summary>A full-screen see-through target above every page: while the console is open no click reaches the game.</summary>
public static class ClickBlocker
{
    public const int SortingOrder = 30000;

    public static SceneObject Create()
    {
        var root = SceneObject.CreateUI("TestToolClickBlocker");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var image = root.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        root.SetActive(false);
        return root;
    }
}
