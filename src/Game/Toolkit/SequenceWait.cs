using System.Collections;
using Loom.Media.Sequencer;

namespace MistyHarbour.Toolkit;

/// <summary>Plays authored sequences as routines that end when the sequence stops.</summary>
public static class SequenceWait
{
    /// <summary>Plays an authored sequence and runs <paramref name="onUpdate"/> each step until the sequence stops.</summary>
    public static IEnumerator CorPlay(SequencePlayer sequence, Action? onUpdate = null)
    {
        var finished = false;
        void OnStopped(SequencePlayer _) => finished = true;
        sequence.Stopped += OnStopped;
        try
        {
            sequence.Play();
            while (!finished)
            {
                onUpdate?.Invoke();
                yield return null;
            }
        }
        finally
        {
            sequence.Stopped -= OnStopped;
        }
    }
}
