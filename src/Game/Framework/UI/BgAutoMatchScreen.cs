using Loom;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// Gives the layout element beside it a share of the screen: width / <see cref="averageWidth"/> and height /
/// <see cref="averageHeight"/>, when it starts and again whenever the application comes back to the front.
/// Without a layout element it switches itself off.
/// </summary>
public class BgAutoMatchScreen : Component
{
    public LayoutElement? layoutElement;
    public bool needAverageWidth = true;
    public int averageWidth = 3;
    public int averageHeight = 1;

    private bool listening;

    protected override void Awake()
    {
        layoutElement = SceneObject.GetComponent<LayoutElement>();
        if (layoutElement == null)
            Enabled = false;
    }

    protected override void Start()
    {
        Adjust();
        Application.Resumed += Adjust;
        Application.FocusChanged += OnFocusChanged;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening)
            return;
        Application.Resumed -= Adjust;
        Application.FocusChanged -= OnFocusChanged;
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused)
            Adjust();
    }

    public void Adjust()
    {
        if (layoutElement == null || layoutElement.IsDestroyed || IsDestroyed)
            return;
        var (width, height) = Application.ScreenSize;
        if ((needAverageWidth && averageWidth == 0) || averageHeight == 0)
        {
            Log.Error("BgAutoMatchScreen on " + SceneObject.Path + ": a share of 0 parts; the sizes are left as they are");
            return;
        }
        if (needAverageWidth)
            layoutElement.PreferredWidth = width / (float)averageWidth;
        layoutElement.PreferredHeight = height / (float)averageHeight;
    }
}
