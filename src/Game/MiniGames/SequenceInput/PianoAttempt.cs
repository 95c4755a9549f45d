namespace MistyHarbour.MiniGames.SequenceInput;

/// <summary>
/// One attempt at the melody: notes are written one by one until there are as many as the melody has; then
/// the attempt is judged. Presses after the last note are ignored.
/// </summary>
public sealed class PianoAttempt
{
    public const int Incomplete = -1;
    public const int Right = 0;
    public const int Wrong = 1;

    private readonly int[] melody;

    public PianoAttempt(int[] melody)
    {
        this.melody = melody;
        Inputs = new int[melody.Length];
    }

    public int[] Inputs { get; }

    /// <summary>Notes written in this attempt.</summary>
    public int Written { get; private set; }

    public bool IsFull => Written >= melody.Length;

    /// <summary>−1 while notes are missing, 0 when they are the melody, 1 when not.</summary>
    public int Result => !IsFull ? Incomplete : Inputs.AsSpan().SequenceEqual(melody) ? Right : Wrong;

    /// <summary>Writes a key's note at the next position; false (nothing written) once the attempt is full.</summary>
    public bool Write(int key)
    {
        if (IsFull)
            return false;
        Inputs[Written++] = key;
        return true;
    }

    public void Reset()
    {
        Written = 0;
        Array.Clear(Inputs);
    }
}
