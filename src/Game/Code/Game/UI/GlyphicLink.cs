using Loom;
using Loom.Rendering.Targets;
using Loom.UI;
using Vesk.Debug;

namespace Code.Game.UI;

/// <summary>
/// The scene's link relay on a rich-text UI label: reports the index of the clicked link. It needs the UI camera
/// at "Game/Canvas Camera"; without it the relay switches itself off after an error line.
/// </summary>
public sealed class GlyphicLink : Component, IPointerClickHandler
{
    private Label? glyphic;

    public Camera? uiCamera;

    public Action<int>? onLinkClickCallback;

    protected override void Start()
    {
        glyphic = SceneObject.GetComponent<Label>();
        uiCamera = UICamera.Find();
        if (uiCamera != null)
            return;
        LogFile.get.LogError("GlyphicLink,需要能找到正确的Ui Camera");
        Enabled = false;
    }

    public void SetOnLinkClick(Action<int>? callback)
    {
        LogFile.get.Log("SetOnLinkClick");
        onLinkClickCallback = callback;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || glyphic == null || uiCamera == null)
            return;
        var index = glyphic.FindLinkAt(UICamera.ScreenToUIPoint(Input.PointerPosition, uiCamera));
        if (index < 0)
            return;
        onLinkClickCallback?.Invoke(index);
        LogFile.get.Log("linkIndex:" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
