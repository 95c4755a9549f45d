using System.Numerics;
using System.Runtime.InteropServices;
using Loom;
using Loom.Audio;
using Loom.Rendering.Targets;
using Loom.UI;

namespace Vesk.Utility;

public static partial class ForgeUtility
{
    public const string BUFFER_CLIP_NAME = "mp3_fly";

    /// <summary>Whether the pointer (mouse, or the touch while one is down) lies inside the rectangle.</summary>
    public static bool CheckMousePosInRectTransform(RectTransform rt, Camera? uiCamera) =>
        TryPointerLocal(rt, uiCamera, out var local) && rt.Rect.Contains(local);

    /// <summary>Calls back once with the pointer in the rectangle's local plane, or with false and (-1, -1).</summary>
    public static void TransfomMousePosInRectTransform(RectTransform rt, Camera? uiCamera, Action<bool, Vector2> callBack)
    {
        if (TryPointerLocal(rt, uiCamera, out var local))
            callBack(true, local);
        else
            callBack(false, new Vector2(-1, -1));
    }

    /// <summary>A world point seen through <paramref name="uiCamera"/>, in the rectangle's local plane; zero when it has none.</summary>
    public static Vector3 TransfromWorldPosToRTLocal(Vector3 wordPos, RectTransform rt, Camera? uiCamera)
    {
        var screen = uiCamera?.WorldToScreenPoint(wordPos) ?? wordPos.XY();
        return ScreenToLocal(rt, uiCamera, screen, out var local) ? new Vector3(local, 0) : Vector3.Zero;
    }

    private static bool TryPointerLocal(RectTransform rt, Camera? uiCamera, out Vector2 local)
    {
        local = default;
        return Input.PointerPresent && ScreenToLocal(rt, uiCamera, Input.PointerPosition, out local);
    }

    /// <summary>Without a camera the canvas lies in screen space; with one, the screen point is taken onto its plane.</summary>
    private static bool ScreenToLocal(RectTransform rt, Camera? uiCamera, Vector2 screen, out Vector2 local)
    {
        if (uiCamera == null)
            return rt.ScreenPointToLocal(screen, out local);
        local = rt.InverseTransformPoint(uiCamera.ScreenToWorldPoint(screen)).XY();
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>Shows <paramref name="content"/> with each written "\n" (backslash, n) turned into a line break.</summary>
    public static void SetGlyphicText(Label texMesh, string content) => texMesh.Text = content.Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>
    /// A clip of <paramref name="samples"/> samples filled from the first <paramref name="samples"/> floats held in
    /// <paramref name="buffer"/>; a buffer shorter than that raises.
    /// </summary>
    public static AudioClip CreateAudioClipFromBuffer(int samples, int channels, int freq, byte[] buffer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        if ((long)samples * sizeof(float) > buffer.Length)
            throw new ArgumentException("buffer holds fewer than " + samples + " samples", nameof(buffer));
        var clip = AudioClip.Create(BUFFER_CLIP_NAME, samples, channels, freq);
        var floats = MemoryMarshal.Cast<byte, float>(buffer.AsSpan(0, samples * sizeof(float)));
        if (!clip.SetData(floats, 0))
            throw new InvalidOperationException("the clip did not take the samples");
        return clip;
    }
}
