namespace Loom.Media.Video;

/// <summary>
/// A video player's decoded frames by their number, and the frames a worker is decoding now; safe to use from the
/// loop and the workers at once. A short list of slots behind a lock: a player holds a few frames, and its first
/// frame is shown in the frame a page opens, where a concurrent table keyed by numbers would be compiled first.
/// </summary>
internal sealed class DecodedFrames
{
    private readonly object gate = new();
    private readonly List<Slot> slots = new();

    /// <summary>How many frames are held decoded.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                var count = 0;
                foreach (var slot in slots)
                {
                    if (slot.Pixels != null)
                        count++;
                }
                return count;
            }
        }
    }

    public bool TryGet(int index, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? pixels)
    {
        lock (gate)
        {
            pixels = Find(index)?.Pixels;
            return pixels != null;
        }
    }

    public bool Contains(int index) => TryGet(index, out _);

    /// <summary>Holds the frame's pixels, in place of any held before.</summary>
    public void Put(int index, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        lock (gate)
        {
            var slot = Find(index);
            if (slot == null)
                slots.Add(new Slot(index) { Pixels = pixels });
            else
                slot.Pixels = pixels;
        }
    }

    /// <summary>Marks the frame as being decoded; false when it is held already or another decode of it runs.</summary>
    public bool BeginDecoding(int index)
    {
        lock (gate)
        {
            var slot = Find(index);
            if (slot != null && (slot.Pixels != null || slot.Decoding))
                return false;
            if (slot == null)
                slots.Add(new Slot(index) { Decoding = true });
            else
                slot.Decoding = true;
            return true;
        }
    }

    /// <summary>Ends the frame's decode, holding its pixels when there are any (none: it failed or is no longer wanted).</summary>
    public void EndDecoding(int index, byte[]? pixels)
    {
        lock (gate)
        {
            var slot = Find(index);
            if (slot == null)
                return;
            slot.Decoding = false;
            if (pixels != null)
                slot.Pixels = pixels;
            if (slot.Pixels == null)
                slots.Remove(slot);
        }
    }

    /// <summary>Lets go of the decoded frames outside <paramref name="first"/> to <paramref name="last"/>.</summary>
    public void KeepOnly(int first, int last)
    {
        lock (gate)
        {
            for (var i = slots.Count - 1; i >= 0; i--)
            {
                var slot = slots[i];
                if (slot.Index >= first && slot.Index <= last)
                    continue;
                slot.Pixels = null;
                if (!slot.Decoding)
                    slots.RemoveAt(i);
            }
        }
    }

    /// <summary>Lets go of every decoded frame; decodes under way still end here.</summary>
    public void Clear() => KeepOnly(int.MaxValue, int.MinValue);

    private Slot? Find(int index)
    {
        foreach (var slot in slots)
        {
            if (slot.Index == index)
                return slot;
        }
        return null;
    }

    private sealed class Slot(int index)
    {
        public int Index { get; } = index;

        public byte[]? Pixels { get; set; }

        public bool Decoding { get; set; }
    }
}
