using Loom;
using Loom.Graphics;
using Loom.Text;
using Loom.UI;

namespace MistyHarbour.Editor.Console;

/// <summary>Sizes the console's style set to the screen, once per process, and makes its button backgrounds.</summary>
public static class GUIUtil
{
    public static bool hasInitSkin;
    public static float componentHeight = 48f;
    public static Texture2D? normalBtnBg;
    public static Texture2D? selectBtnBg;
    public static Color cacheBtnTextColor = Color.White;

    // The console's one style set: sized once per process, so every console after the first shares its sizes.
    private static DebugGuiSkin? sharedSkin;

    /// <summary>The console's own look: dark panels, light text, the project's fonts.</summary>
    private static readonly Color PanelColour = new(0.08f, 0.1f, 0.13f, 0.94f);
    private static readonly Color ButtonText = new(0.12f, 0.14f, 0.18f);
    private static readonly Color SelectedGreen = new(0.1f, 0.75f, 0.3f);

    static GUIUtil() => EngineState.Register(typeof(GUIUtil), () =>
    {
        hasInitSkin = false;
        componentHeight = 48f;
        normalBtnBg = null;
        selectBtnBg = null;
        cacheBtnTextColor = Color.White;
        sharedSkin = null;
    });

    /// <summary>The vertical scrollbar's width, as sized by <see cref="InitGUI"/>.</summary>
    public static float ScrollbarWidth => componentHeight / 2f;

    /// <summary>The console's style set in its own look, sized by <see cref="InitGUI"/> the first time a console draws.</summary>
    public static DebugGuiSkin CreateSkin() => sharedSkin ??= NewSkin();

    private static DebugGuiSkin NewSkin()
    {
        var skin = new DebugGuiSkin();
        skin.Window.BackgroundColor = PanelColour;
        skin.Button.NormalTextColor = ButtonText;
        skin.Button.HoverTextColor = ButtonText;
        skin.TextArea.BackgroundColor = new Color(0, 0, 0, 0.55f);
        skin.TextField.BackgroundColor = new Color(1, 1, 1, 0.15f);
        return skin;
    }

    /// <summary>
    /// Once per process: component height = screen height / 10, font size = screen height / 20 rounded up, the
    /// sliders' and scrollbars' thickness = screen height / 20; makes the white and green button backgrounds.
    /// A resized window keeps the first sizes.
    /// </summary>
    public static void InitGUI(DebugGuiSkin skin)
    {
        if (hasInitSkin)
            return;
        hasInitSkin = true;
        var height = Canvas.ReferenceSize.Y;
        componentHeight = height / 10f;
        var fontSize = (int)Math.Ceiling(height / 20f);
        var thin = height / 20f;
        foreach (var style in new[] { skin.Label, skin.Button, skin.TextField, skin.Toggle })
            style.FixedHeight = componentHeight;
        foreach (var style in new[] { skin.Button, skin.TextArea, skin.Label, skin.TextField, skin.Toggle, skin.Window })
            style.FontSize = fontSize;
        skin.HorizontalSlider.FixedHeight = thin;
        skin.HorizontalSliderThumb.FixedHeight = thin;
        skin.HorizontalScrollbar.FixedHeight = thin;
        skin.HorizontalScrollbarThumb.FixedHeight = thin;
        skin.VerticalScrollbar.FixedWidth = thin;
        skin.VerticalScrollbarThumb.FixedWidth = thin;
        normalBtnBg = MakeTex(8, 8, Color.White);
        selectBtnBg = MakeTex(8, 8, Color.Green);
        cacheBtnTextColor = skin.Button.NormalTextColor;
        skin.Font ??= FontRegistry.Default;
        ToggleBtnBackground(skin, false);
    }

    public static Texture2D MakeTex(int width, int height, Color colour) => DebugGui.MakeTexture(width, height, colour);

    /// <summary>Button backgrounds: green when selected, white otherwise, normal and hovered alike.</summary>
    public static void ToggleBtnBackground(DebugGuiSkin skin, bool isSelect)
    {
        var background = isSelect ? selectBtnBg : normalBtnBg;
        skin.Button.NormalBackground = background;
        skin.Button.HoverBackground = isSelect ? background : selectBtnBg;
        skin.Button.NormalTextColor = cacheBtnTextColor;
        skin.Button.HoverTextColor = cacheBtnTextColor;
    }
}
