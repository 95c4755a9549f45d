namespace MistyHarbour.MiniGames.Ring;

/// <summary>The rules of tracing a ring of buttons: how one press steps from the last, and where a trace ends.</summary>
public static class RingStep
{
    /// <summary>A press that is neither the last button again nor one of its neighbours.</summary>
    public const int Jump = int.MinValue;

    /// <summary>(<paramref name="index"/> − <paramref name="last"/>) brought into 0 … n − 1, also for a step backwards.</summary>
    public static int Forward(int index, int last, int count) => count <= 0 ? 0 : (((index - last) % count) + count) % count;

    /// <summary>
    /// The signed step of a press: 0 for the same button, +1 or −1 for a neighbour (+1 on a ring of two), else
    /// <see cref="Jump"/>. A ring of one has only the same button.
    /// </summary>
    public static int Signed(int index, int last, int count)
    {
        var step = Forward(index, last, count);
        if (step == 0)
            return 0;
        if (step == 1)
            return 1;
        return step == count - 1 ? -1 : Jump;
    }

    /// <summary>The last button of a full trace that starts at <paramref name="start"/> and goes in <paramref name="direction"/>.</summary>
    public static int End(int start, int direction, int count) => Forward(start - direction, 0, count);

    /// <summary>The buttons of a trace from its start to its last press, both included, stepping by the direction.</summary>
    public static IEnumerable<int> Trace(int start, int last, int direction, int count)
    {
        yield return start;
        if (direction == 0 || count <= 0)
            yield break;
        for (var i = start; i != last;)
        {
            i = Forward(i + direction, 0, count);
            yield return i;
        }
    }
}
