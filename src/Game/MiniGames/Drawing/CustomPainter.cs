using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Rendering.Targets;
using Loom.UI;
using Vesk.UI;

namespace MistyHarbour.MiniGames.Drawing;

/// <summary>
/// Paints with a <see cref="CustomBrush"/> into a copy of the picture its target shows, keeping a record of the
/// pixels painted so far. Pixel coordinates count rows from the bottom, as the texture's own pixel access does.
/// With <see cref="selfMotivated"/> it prepares itself and takes the pointer events of its element; otherwise an
/// owner calls <see cref="Setup"/> and the pointer operations.
/// </summary>
public class CustomPainter : Component, IPointerMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler,
    IPointerEnterHandler
{
    /// <summary>Pixels of the picture this transparent or less count as painted from the start.</summary>
    public const byte TransparentAlpha = 5;

    public RawImage? target;
    public CustomBrush brush = new();

    /// <summary>The picture the clear mode and <see cref="ReplaceWithBackground"/> reveal; the target's size.</summary>
    public Texture2D? backgroundTex;

    public bool linkToLastPixel = true;
    public bool selfMotivated;

    /// <summary>The most stamps laid between two pointer positions.</summary>
    public int maxStep = 20;

    public Action<PointerEventData>? onDrawingCallback;
    public Action<PointerEventData>? onStopDrawCallback;
    /// <summary>The UI camera the painter's canvas is seen through; the pointer events' points are already in its space.</summary>
    public Camera? camera;

    /// <summary>The painted copy of the picture.</summary>
    public Texture2D? targetTex;

    /// <summary>The picture's own pixels (rows from the top, four bytes a pixel), restored by <see cref="ResetPixel"/>.</summary>
    public byte[] originColorArr = [];

    public PixelPos lastPixelPos;
    public bool hasStartDraw;

    /// <summary>Per pixel (x, y): painted, or transparent from the start.</summary>
    public bool[,] paintRecord = new bool[0, 0];

    private bool warnedNoBrushTexture;

    protected override void Awake()
    {
        if (selfMotivated)
            Setup();
    }

    protected override void OnDestroy() => targetTex = null;

    public void Setup()
    {
        SetCamera();
        var picture = target?.Texture;
        if (target == null || picture == null)
        {
            Log.Error("CustomPainter on " + SceneObject.Path + ": no picture to paint over");
            return;
        }
        originColorArr = (byte[])picture.Pixels.Clone();
        targetTex = new Texture2D(picture.Width, picture.Height, picture.Name + " (painted)");
        ResetPixel();
        hasStartDraw = false;
        paintRecord = new bool[picture.Width, picture.Height];
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
                paintRecord[x, y] = AlphaAt(targetTex, x, y) <= TransparentAlpha;
        }
        brush.RefreshData();
    }

    public void SetCamera() => camera = UICamera.Find();

    /// <summary>The share of the picture painted (or transparent from the start), 0 to 1.</summary>
    public float CheckPaintRecord()
    {
        var total = paintRecord.Length;
        if (total == 0)
            return 0f;
        var marked = 0;
        foreach (var cell in paintRecord)
        {
            if (cell)
                marked++;
        }
        return (float)marked / total;
    }

    public void OnPointerMove(PointerEventData e)
    {
        if (selfMotivated)
            DoPointerMove(e);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (selfMotivated)
            DoPointerDown(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (selfMotivated)
            onStopDrawCallback?.Invoke(e);
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (selfMotivated)
            onStopDrawCallback?.Invoke(e);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (selfMotivated)
            DoPointerEnter(e);
    }

    public void DoPointerDown(PointerEventData e)
    {
        Log.Info("StartDraw");
        StartDraw(e);
        onDrawingCallback?.Invoke(e);
    }

    public void DoPointerEnter(PointerEventData e)
    {
        if (!IsPressed(e))
            return;
        StartDraw(e);
        onDrawingCallback?.Invoke(e);
    }

    public void DoPointerMove(PointerEventData e)
    {
        if (!IsPressed(e) || targetTex == null)
            return;
        onDrawingCallback?.Invoke(e);
        var pixel = PixelOf(e);
        if (linkToLastPixel && hasStartDraw)
            LinkWithBrush(lastPixelPos, pixel);
        else
            DoPaint(pixel);
        targetTex.Apply();
        lastPixelPos = pixel;
    }

    public void DoPointerUp(PointerEventData e) => onStopDrawCallback?.Invoke(e);

    public void DoPointerExit(PointerEventData e) => onStopDrawCallback?.Invoke(e);

    public void OnStopDraw(PointerEventData e) => onStopDrawCallback?.Invoke(e);

    public void StartDraw(PointerEventData e)
    {
        if (targetTex == null)
            return;
        var pixel = PixelOf(e);
        DoPaint(pixel);
        targetTex.Apply();
        lastPixelPos = pixel;
        hasStartDraw = true;
    }

    public void DrawWithBrush(PixelPos pixel) => DoPaint(pixel);

    /// <summary>
    /// A stroke of the brush from one screen point to another (the keyboard's wipe): stamped along the way and
    /// applied at once, as a drag of the pointer between the two would.
    /// </summary>
    public void PaintStroke(Vector2 fromScreen, Vector2 toScreen)
    {
        if (targetTex == null || target?.RectTransform is not { } rect)
            return;
        rect.ScreenPointToLocal(fromScreen, out var from);
        rect.ScreenPointToLocal(toScreen, out var to);
        var start = LocalPointToPixelPos(rect, from, targetTex);
        var end = LocalPointToPixelPos(rect, to, targetTex);
        LinkWithBrush(start, end);
        DoPaint(end);
        targetTex.Apply();
        lastPixelPos = end;
    }

    /// <summary>Stamps the brush with its centre on the pixel; only what lies inside the picture is painted.</summary>
    public void DoPaint(PixelPos pixel)
    {
        var copy = targetTex;
        if (copy == null)
            return;
        var width = Math.Max(0, brush.brushSize.x);
        var height = Math.Max(0, brush.brushSize.y);
        var x0 = pixel.X - width / 2;
        var y0 = pixel.Y - height / 2;
        if (brush.brushShape == BrushShape.Rect)
        {
            StampRect(copy, x0, y0, width, height);
            return;
        }
        if (brush.brushMode == BrushMode.Texture)
        {
            StampTexture(copy, x0, y0, width, height);
            return;
        }
        var round = brush.brushShape == BrushShape.Round;
        if (round && brush.shapeMaskArr.Length < width * height)
            return;
        var background = brush.brushMode == BrushMode.Clear ? backgroundTex : null;
        if (brush.brushMode == BrushMode.Clear && background == null)
        {
            WarnOnce("clear mode without a background picture");
            return;
        }
        var colour = ToBytes(brush.color);
        for (var r = 0; r < height; r++)
        {
            var y = y0 + r;
            if (y < 0 || y >= copy.Height)
                continue;
            for (var c = 0; c < width; c++)
            {
                var x = x0 + c;
                if (x < 0 || x >= copy.Width || (round && !brush.shapeMaskArr[r * width + c]))
                    continue;
                WritePixel(copy, x, y, background != null ? ReadPixel(background, x, y) : colour);
                paintRecord[x, y] = true;
            }
        }
    }

    /// <summary>Stamps at each point between the two pixels, from the first up to one step short of the second.</summary>
    public void LinkWithBrush(PixelPos from, PixelPos to)
    {
        foreach (var point in GetPixelsBetweenPoints(from, to))
            DoPaint(point);
    }

    /// <summary>
    /// The stamp points of a gap: as many as the longer axis has pixels, at most <see cref="maxStep"/>, spread
    /// evenly from <paramref name="from"/> towards <paramref name="to"/>, which itself is not among them.
    /// </summary>
    public List<PixelPos> GetPixelsBetweenPoints(PixelPos from, PixelPos to)
    {
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var steps = Math.Min(Math.Max(Math.Abs(dx), Math.Abs(dy)), Math.Max(0, maxStep));
        var points = new List<PixelPos>(steps);
        for (var i = 0; i < steps; i++)
        {
            var t = (float)i / steps;
            points.Add(new PixelPos((int)MathF.Round(from.X + dx * t), (int)MathF.Round(from.Y + dy * t)));
        }
        return points;
    }

    /// <summary>The picture's pixel under a point of the rect's local space, rows counted from the bottom.</summary>
    public static PixelPos LocalPointToPixelPos(RectTransform rect, Vector2 localPoint, Texture2D texture)
    {
        var size = rect.Rect.Size;
        var pivot = rect.Pivot;
        if (size.X <= 0 || size.Y <= 0)
            return new PixelPos(0, 0);
        var x = (localPoint.X + pivot.X * size.X) / size.X * texture.Width;
        var y = (localPoint.Y + pivot.Y * size.Y) / size.Y * texture.Height;
        return new PixelPos((int)x, (int)y);
    }

    public void ResetPixel()
    {
        if (targetTex == null || originColorArr.Length != targetTex.Pixels.Length)
            return;
        Buffer.BlockCopy(originColorArr, 0, targetTex.Pixels, 0, originColorArr.Length);
        targetTex.Apply();
        if (target != null)
            target.Texture = targetTex;
    }

    public void ClearPixel()
    {
        if (targetTex == null)
            return;
        targetTex.Fill(new Color(1f, 1f, 1f, 0f));
        targetTex.Apply();
        if (target != null)
            target.Texture = targetTex;
    }

    /// <summary>Every pixel the colour of an HTML colour text; opaque white for a text that does not parse.</summary>
    public void SetPixels(string? colourText)
    {
        if (targetTex == null)
            return;
        targetTex.Fill(ParseOrWhite(colourText));
        targetTex.Apply();
    }

    public void ReplaceWithBackground()
    {
        if (targetTex == null || backgroundTex == null)
            return;
        if (backgroundTex.Width != targetTex.Width || backgroundTex.Height != targetTex.Height)
        {
            Log.Error("CustomPainter on " + SceneObject.Path + ": the background's size differs from the picture's; left as it is");
            return;
        }
        Buffer.BlockCopy(backgroundTex.Pixels, 0, targetTex.Pixels, 0, targetTex.Pixels.Length);
        targetTex.Apply();
    }

    public void SetOriginTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        originColorArr = (byte[])texture.Pixels.Clone();
        targetTex = new Texture2D(texture.Width, texture.Height, texture.Name + " (painted)");
        ResetPixel();
    }

    public void SetBlankOriginTexture(int width, int height, string? colourText)
    {
        var blank = new Texture2D(Math.Max(1, width), Math.Max(1, height));
        blank.Fill(ParseOrWhite(colourText));
        SetOriginTexture(blank);
    }

    public void SetImageEnable(bool on)
    {
        if (target != null)
            target.Enabled = on;
    }

    private static Color ParseOrWhite(string? colourText) => Color.TryParseHtml(colourText, out var colour) ? colour : Color.White;

    private static bool IsPressed(PointerEventData e) => Input.GetPointerButton(PointerButton.Left);

    private PixelPos PixelOf(PointerEventData e)
    {
        // Pointer events already arrive in the canvases' space, whatever the camera shows.
        var rect = target!.RectTransform!;
        rect.ScreenPointToLocal(e.Position, out var local);
        return LocalPointToPixelPos(rect, local, targetTex!);
    }

    /// <summary>The clipped block takes the brush colour whatever the mode, and every pixel of it counts as painted.</summary>
    private void StampRect(Texture2D copy, int x0, int y0, int width, int height)
    {
        var left = Math.Clamp(x0, 0, copy.Width);
        var right = Math.Clamp(x0 + width, 0, copy.Width);
        var bottom = Math.Clamp(y0, 0, copy.Height);
        var top = Math.Clamp(y0 + height, 0, copy.Height);
        var colour = ToBytes(brush.color);
        for (var y = bottom; y < top; y++)
        {
            for (var x = left; x < right; x++)
            {
                WritePixel(copy, x, y, colour);
                paintRecord[x, y] = true;
            }
        }
    }

    /// <summary>Copies the brush picture's pixels that reach the cut-off; only where the brush picture has pixels.</summary>
    private void StampTexture(Texture2D copy, int x0, int y0, int width, int height)
    {
        var picture = brush.brushTexture;
        if (picture == null)
        {
            WarnOnce("texture mode without a brush picture; nothing is painted");
            return;
        }
        var pixels = new TexturePixels(picture);
        var cutOff = ((int)(brush.brushAlphaCutOff * 255f) % 256 + 256) % 256;
        var round = brush.brushShape == BrushShape.Round && brush.shapeMaskArr.Length >= width * height;
        for (var r = 0; r < Math.Min(height, picture.Height); r++)
        {
            var y = y0 + r;
            if (y < 0 || y >= copy.Height)
                continue;
            for (var c = 0; c < Math.Min(width, picture.Width); c++)
            {
                var x = x0 + c;
                if (x < 0 || x >= copy.Width || (round && !brush.shapeMaskArr[r * width + c]))
                    continue;
                var pixel = pixels[r * picture.Width + c];
                if (pixel.a < cutOff)
                    continue;
                WritePixel(copy, x, y, pixel);
                paintRecord[x, y] = true;
            }
        }
    }

    private void WarnOnce(string what)
    {
        if (warnedNoBrushTexture)
            return;
        warnedNoBrushTexture = true;
        Log.Error("CustomPainter on " + SceneObject.Path + ": " + what);
    }

    private static Pixel32 ToBytes(Color colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        return new Pixel32(r, g, b, a);
    }

    private static byte AlphaAt(Texture2D texture, int x, int yFromBottom) => texture.Pixels[texture.ByteOffset(x, yFromBottom) + 3];

    private static Pixel32 ReadPixel(Texture2D texture, int x, int yFromBottom)
    {
        if (x >= texture.Width || yFromBottom >= texture.Height)
            return default;
        var i = texture.ByteOffset(x, yFromBottom);
        var p = texture.Pixels;
        return new Pixel32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private static void WritePixel(Texture2D texture, int x, int yFromBottom, Pixel32 pixel)
    {
        var i = texture.ByteOffset(x, yFromBottom);
        var p = texture.Pixels;
        p[i] = pixel.r;
        p[i + 1] = pixel.g;
        p[i + 2] = pixel.b;
        p[i + 3] = pixel.a;
    }
}
