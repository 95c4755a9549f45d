namespace Loom.UI;

/// <summary>
/// The keyboard's cursor over a board's pieces (<see cref="KeyboardPiece"/>): once the board can be reached it
/// offers the focus to its first usable piece (<see cref="KeyboardFocus.Offer"/>: a key pressed for the screen
/// before does not act on it), so Enter or Space act on the board and never on a button beside it;
/// when the focus went because something covered the board (a line spoken over it), it comes back to the piece
/// that had it as soon as the board shows again. A pointer press hands the board to the mouse: the cursor waits
/// until a key brings the focus back to one of its pieces.
/// </summary>
public sealed class KeyboardCursor : Component
{
    private readonly List<KeyboardPiece> pieces = new();
    private readonly Dictionary<KeyboardPiece, KeyboardDrag> drags = new();
    private KeyboardPiece? last;

    /// <summary>Whether the player had moved the ring onto the last piece (it was no unseen offer).</summary>
    private bool lastRinged;
    private bool wanted = true;

    /// <summary>The pieces in the order the cursor offers them first.</summary>
    public IReadOnlyList<KeyboardPiece> Pieces => pieces;

    /// <summary>The board's piece that holds the focus, or none.</summary>
    public KeyboardPiece? Focused => KeyboardFocus.Current.Focused is KeyboardPiece p && pieces.Contains(p) ? p : null;

    /// <summary>Makes an object a piece of the board (the first added is offered first).</summary>
    public KeyboardPiece Add(SceneObject obj, Action? submitted, Func<FocusDirection, bool>? stepped = null)
    {
        var piece = KeyboardPiece.On(obj);
        piece.Submitted = submitted;
        piece.Stepped = stepped;
        if (!pieces.Contains(piece))
            pieces.Add(piece);
        return piece;
    }

    /// <summary>
    /// Makes an object that is dragged by the pointer a piece the keys carry (<see cref="KeyboardDrag"/>): Enter
    /// or Space pick it up and put it down, the arrows carry it meanwhile.
    /// </summary>
    public KeyboardPiece AddDraggable(SceneObject obj)
    {
        var drag = new KeyboardDrag(obj);
        var piece = Add(obj, drag.Toggle, drag.Carry);
        drags[piece] = drag;
        return piece;
    }

    /// <summary>Makes an object that is tapped by the pointer a piece Enter or Space tap.</summary>
    public KeyboardPiece AddTappable(SceneObject obj)
    {
        var drag = new KeyboardDrag(obj);
        return Add(obj, drag.Tap);
    }

    /// <summary>Whether a piece of the board is being carried by the keys now.</summary>
    public bool IsCarrying => drags.Values.Any(d => d.IsCarried);

    /// <summary>The carry of a piece added by <see cref="AddDraggable"/>, or none.</summary>
    public KeyboardDrag? DragOf(KeyboardPiece piece) => drags.GetValueOrDefault(piece);

    /// <summary>Forgets every piece (the board is laid out again).</summary>
    public void Clear()
    {
        PutAllDown();
        pieces.Clear();
        drags.Clear();
        last = null;
    }

    private void PutAllDown()
    {
        foreach (var drag in drags.Values)
            drag.PutDown();
    }

    /// <summary>The board starts a play: its pieces take the focus again, offered to the first.</summary>
    public void Offer()
    {
        wanted = true;
        foreach (var piece in pieces)
            piece.Usable = true;
    }

    /// <summary>
    /// The board is done with the keys (solved, or given up): its pieces let the focus go and take it no more, so
    /// Enter and Space go on to what follows (a line spoken over the solved board).
    /// </summary>
    public void Withdraw()
    {
        wanted = false;
        last = null;
        PutAllDown();
        if (Focused != null)
            KeyboardFocus.Current.ClearFocus();
        foreach (var piece in pieces)
            piece.Usable = false;
    }

    protected override void OnEnable() => wanted = true;

    protected override void Update()
    {
        // A carried piece follows a held arrow, and is put down where it is when it loses the focus.
        foreach (var (piece, drag) in drags)
        {
            if (!drag.IsCarried)
                continue;
            if (piece.IsDestroyed || !piece.HasKeyboardFocus)
                drag.PutDown();
            else
                drag.Follow(Time.UnscaledDeltaTime);
        }
        if (Input.GetPointerButtonDown(PointerButton.Left) || Input.GetPointerButtonDown(PointerButton.Right))
        {
            wanted = false;
            last = null;
            return;
        }
        var focus = KeyboardFocus.Current;
        if (Focused is { } now)
        {
            last = now;
            lastRinged = !focus.AwaitsMove;
            wanted = true;
            return;
        }
        if (!wanted || focus.Focused != null || focus.IsHeld)
            return;
        pieces.RemoveAll(p => p.IsDestroyed);
        if (last != null && KeyboardFocus.IsReachable(last))
        {
            // The piece just acted on keeps the ring the player gave it.
            if (lastRinged)
                focus.SetFocus(last);
            else
                focus.Offer(last);
            return;
        }
        if (pieces.FirstOrDefault(KeyboardFocus.IsReachable) is { } first)
            focus.Offer(first);
    }
}
