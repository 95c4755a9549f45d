using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Toolkit.Text;

/// <summary>
/// The sanity-loss effect: copies of a label holding fragments of a fixed message, scattered over the rect,
/// fade in and out one after another, each clear of the others so that every one reads. Where the owner names
/// what must stay readable (<see cref="keepClear"/>), no fragment is placed over it either: a fragment that finds
/// no free place in its tries is left out.
/// </summary>
public sealed class FadeTextGroupEffect : Component
{
    public const string Message = "San值降低了San值降低了San值降低了San值降低了San值降低了San值降低了San值降低了San值降低了San值降低了";

    public Label? textTemplate;
    public List<Label>? textList = new();
    public int textCount = 10;
    public Color originColor = Color.Clear;
    public Color targetColor = Color.White;

    /// <summary>The text the fragments are cut from (the fixed message unless the owner gives its translation).</summary>
    public string message = Message;

    /// <summary>
    /// Whether each copy shows the phrase the message says over and over, once and whole (<see cref="Phrase"/>),
    /// rather than a fragment of random length: set where a single notice tells of each loss.
    /// </summary>
    public bool onePhrase;

    /// <summary>The random source of fragment lengths, positions and jitter.</summary>
    public Random random = Random.Shared;

    /// <summary>
    /// The world rectangles no fragment may cover (texts and buttons shown now); none keeps all free. An array, read
    /// with loops: the words come in a frame of their own, where a list or query of rects would be compiled first.
    /// </summary>
    public Func<Rect[]>? keepClear;

    /// <summary>
    /// The world rectangles a fragment keeps clear of as well where the rect has room for it (say the band the hero
    /// walks in and where a line would stand); a fragment that finds no place clear of them is left out rather than
    /// laid where the hero will walk into it (a crowded screen shows fewer words). None: a fragment stands clear of
    /// <see cref="keepClear"/> alone.
    /// </summary>
    public Func<Rect[]>? keepClearWhereRoom;

    /// <summary>
    /// The world rectangles of the windows open now; none: no window. The fragments are placed clear of them too,
    /// and a fragment a window opened over after it came up is held back until the windows have closed, so no word
    /// lies over an open window.
    /// </summary>
    public Func<Rect[]>? openWindows;

    /// <summary>How many random places a fragment tries before it looks for a free one in rows.</summary>
    public const int RandomTries = 24;

    /// <summary>Space kept between a fragment and what it must keep clear of.</summary>
    public const float ClearMargin = 8f;

    private RectTransform? ownRect;

    private RectTransform OwnRect => ownRect ??= RectTransform;

    /// <summary>
    /// How long the one notice of <see cref="onePhrase"/> stays once faded in: as long as the scattered fragments
    /// stand in turn (3 s of starts, 1 s each), so that it is still there to read as long as they would be.
    /// </summary>
    public const float OnePhraseStay = 4f;

    public void Show()
    {
        CreateAndRandomPos();
        // One notice comes at once; the scattered fragments come one after another.
        if (onePhrase)
            ShowText(0f, 0.2f, Ease.InExpo, 1f, Ease.Linear, OnePhraseStay);
        else
            ShowText(3f, 0.2f, Ease.InExpo, 1f, Ease.Linear, 1f);
    }

    public void CreateAndRandomPos()
    {
        if (textTemplate == null)
            return;
        var size = OwnRect.Rect.Size;
        var given = Joined(keepClearWhereRoom?.Invoke(), Joined(keepClear?.Invoke(), openWindows?.Invoke()));
        RendererLists.RefreshRendererList(textCount, textTemplate, ref textList, copyParent: false, copyTransform: false);
        // What is kept clear, then the fragments placed so far: no fragment is drawn over another.
        var clear = new Rect[(given?.Length ?? 0) + textList!.Count];
        var count = Start(clear, given);
        foreach (var label in textList)
        {
            label.SceneObject.SetParent(SceneObject);
            label.Transform.LocalPosition = Vector3.Zero;
            label.Transform.LocalScale = Vector3.One;
            label.SceneObject.SetActive(true);
            label.Text = onePhrase ? Phrase(message) : Fragment(message, random.Next(3, 20));
            label.ForceMeshUpdate();
            // As wide as its words, so that the fragments kept apart can still stand close.
            var wide = textTemplate.RectTransform.SizeDelta;
            label.RectTransform.SizeDelta = new Vector2(MathF.Min(wide.X, MathF.Ceiling(label.PreferredWidth)), wide.Y);
            var own = label.RectTransform.Rect.Size;
            var x = (size.X - own.X) / 2f;
            var y = (size.Y - own.Y) / 2f;
            label.RectTransform.AnchoredPosition = new Vector2(Between(-x, x), Between(-y, y));
            if (Place(label, x, y, clear, count))
                clear[count++] = label.RectTransform.WorldRect;
            else
                label.SceneObject.SetActive(false);
        }
    }

    /// <summary>Copies the kept rectangles to the head of <paramref name="into"/>; returns how many.</summary>
    private static int Start(Rect[] into, Rect[]? kept)
    {
        if (kept == null)
            return 0;
        Array.Copy(kept, into, kept.Length);
        return kept.Length;
    }

    /// <summary>
    /// A fragment showing where a window has opened is held back (out of sight, its fade stopped) while any window
    /// is open; when the last one closes the held fragments show again, faded in and out as when they came.
    /// </summary>
    protected override void LateUpdate()
    {
        if (openWindows == null || textList is not { Count: > 0 } labels)
            return;
        Rect[]? windows = null;
        if (held.Count > 0)
        {
            windows = openWindows();
            if (windows.Length == 0)
            {
                ShowHeld();
                return;
            }
        }
        foreach (var label in labels)
        {
            if (!label.SceneObject.ActiveSelf || label.Color.A <= 0f)
                continue;
            windows ??= openWindows();
            if (windows.Length == 0)
                return;
            if (IsClear(label, windows))
                continue;
            label.KillTweens();
            label.Color = originColor;
            label.SceneObject.SetActive(false);
            held.Add(label);
        }
    }

    /// <summary>The fragments held back while a window is open.</summary>
    private readonly List<Label> held = new();

    // The last show's timing (plain fields: a tuple of values would be compiled on the words' first frame).
    private float lastShow = 0.2f;
    private Ease lastShowEase = Ease.InExpo;
    private float lastHide = 1f;
    private Ease lastHideEase = Ease.Linear;
    private float lastStay = 1f;

    /// <summary>Forgets the fragments held back under a window: they stay out of sight when the windows close.</summary>
    public void DropHeld() => held.Clear();

    /// <summary>
    /// Ends the words now: those in sight fade out over <paramref name="seconds"/>, those still to come and those
    /// held back never show.
    /// </summary>
    public void FadeOutNow(float seconds)
    {
        held.Clear();
        foreach (var label in textList ?? [])
        {
            label.KillTweens();
            if (label.SceneObject.ActiveSelf && label.Color.A > 0f)
                label.ColorTo(originColor, seconds);
            else
                label.Color = originColor;
        }
    }

    /// <summary>Whether a fragment is held back under an open window.</summary>
    public bool IsHeld(Label label) => held.Contains(label);

    private void ShowHeld()
    {
        foreach (var label in held)
        {
            label.SceneObject.SetActive(true);
            label.Color = originColor;
            label.ColorTo(targetColor, lastShow).WithEase(lastShowEase);
            label.ColorTo(originColor, lastHide).WithEase(lastHideEase).WithDelay(lastShow + lastStay);
        }
        held.Clear();
    }

    private static Rect[]? Joined(Rect[]? first, Rect[]? second)
    {
        if (first is not { Length: > 0 })
            return second;
        if (second is not { Length: > 0 })
            return first;
        var both = new Rect[first.Length + second.Length];
        Array.Copy(first, both, first.Length);
        Array.Copy(second, 0, both, first.Length, second.Length);
        return both;
    }

    /// <summary>Whether the fragment stands clear of every kept rectangle where it is.</summary>
    public static bool IsClear(Label label, Rect[] clear)
    {
        ArgumentNullException.ThrowIfNull(clear);
        return IsClear(label, clear, clear.Length);
    }

    /// <summary>Whether the fragment stands clear of the first <paramref name="count"/> kept rectangles where it is.</summary>
    private static bool IsClear(Label label, Rect[] clear, int count)
    {
        var at = label.RectTransform.WorldRect;
        var grown = new Rect(at.X - ClearMargin, at.Y - ClearMargin, at.Width + 2 * ClearMargin, at.Height + 2 * ClearMargin);
        for (var i = 0; i < count; i++)
        {
            if (grown.Overlaps(clear[i]))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Moves the fragment to a free place: its random place if free, other random places, then the first free
    /// place row by row from the top; false when the rect has none.
    /// </summary>
    private bool Place(Label label, float x, float y, Rect[] clear, int count)
    {
        var rect = label.RectTransform;
        for (var i = 0; i < RandomTries; i++)
        {
            if (IsClear(label, clear, count))
                return true;
            rect.AnchoredPosition = new Vector2(Between(-x, x), Between(-y, y));
        }
        var own = rect.Rect.Size;
        var stepX = MathF.Max(own.X / 2f, 16f);
        var stepY = MathF.Max(own.Y, 16f);
        for (var py = y; py >= -y; py -= stepY)
        {
            for (var px = -x; px <= x; px += stepX)
            {
                rect.AnchoredPosition = new Vector2(px, py);
                if (IsClear(label, clear, count))
                    return true;
            }
        }
        return false;
    }

    public void ShowText(float totalDuration, float showDuration, Ease showEase, float hideDuration, Ease hideEase, float stayDuration)
    {
        var labels = textList;
        if (labels == null || labels.Count == 0)
            return;
        held.Clear();
        lastShow = showDuration;
        lastShowEase = showEase;
        lastHide = hideDuration;
        lastHideEase = hideEase;
        lastStay = stayDuration;
        var step = totalDuration / labels.Count;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            label.Color = originColor;
            var jitter = Between(0f, step * 0.5f);
            label.KillTweens(complete: true);
            label.ColorTo(targetColor, showDuration).WithEase(showEase).WithDelay(step * i + jitter);
            label.ColorTo(originColor, hideDuration).WithEase(hideEase).WithDelay(step * i + jitter + showDuration + stayDuration);
        }
    }

    public void ResetTextColor()
    {
        held.Clear();
        foreach (var label in textList ?? [])
        {
            label.Color = originColor;
            label.KillTweens();
        }
    }

    private float Between(float low, float high) => low + (float)random.NextDouble() * (high - low);

    /// <summary>
    /// The message's first <paramref name="length"/> characters. A message written with spaces between its words
    /// is cut at a word's end instead (never less than its first word), so no fragment reads as a word broken off;
    /// one made of a phrase said over and over ("Sanity dropped Sanity dropped ...") is cut at a phrase's end (never
    /// less than one phrase), so no fragment is a bare "Sanity".
    /// </summary>
    public static string Fragment(string message, int length)
    {
        ArgumentNullException.ThrowIfNull(message);
        var cut = Math.Min(length, message.Length);
        if (cut == message.Length || message.IndexOf(' ', StringComparison.Ordinal) < 0)
            return message[..cut].TrimEnd();
        var phrase = RepeatedPhraseLength(message);
        if (phrase > 0)
            return message[..Math.Min(message.Length, Math.Max(1, (cut + 1) / phrase) * phrase)].TrimEnd();
        if (message[cut] == ' ')
            return message[..cut].TrimEnd();
        var lastSpace = message.LastIndexOf(' ', cut - 1);
        if (lastSpace > 0)
            return message[..lastSpace].TrimEnd();
        var firstSpace = message.IndexOf(' ', StringComparison.Ordinal);
        return message[..firstSpace];
    }

    /// <summary>
    /// The phrase the message says over and over from its start ("San值降低了" of "San值降低了San值降低了…", "Sanity
    /// dropped" of "Sanity dropped Sanity dropped …"; the last repeat may be cut short), without the space after it;
    /// the whole message when it repeats nothing.
    /// </summary>
    public static string Phrase(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        for (var length = 1; length <= message.Length / 2; length++)
        {
            var repeats = true;
            for (var i = length; i < message.Length && repeats; i++)
                repeats = message[i] == message[i % length];
            if (repeats)
                return message[..length].Trim();
        }
        return message.Trim();
    }

    /// <summary>
    /// The length of the phrase, spaces and the space after it included, that the message repeats from its start
    /// to its end (the last repeat may be cut short); 0 when it repeats none of two words or more.
    /// </summary>
    private static int RepeatedPhraseLength(string message)
    {
        var firstSpace = message.IndexOf(' ', StringComparison.Ordinal);
        for (var end = message.IndexOf(' ', firstSpace + 1); end > 0 && end < message.Length / 2 + 1; end = message.IndexOf(' ', end + 1))
        {
            var length = end + 1;
            var repeats = true;
            for (var i = length; i < message.Length && repeats; i++)
                repeats = message[i] == message[i % length];
            if (repeats)
                return length;
        }
        return 0;
    }
}
