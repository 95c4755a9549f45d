/*
 * Turns the sounding voices into one stereo block per Mix call. Mix clears the output, finds or
 * opens a Cursor for each voice, lets it add its samples, and afterwards disposes the cursors of
 * ended voices. A cursor decodes through a window of frames and steps its own fractional position,
 * so between blocks it runs on without consulting the voice's Time. It goes back to that time only
 * when the voice's Version changes.
 */
using Loom.Audio.Decoding;

namespace Loom.Audio;

/// <summary>
/// Mixes voices into interleaved stereo float samples at one output rate, with linear resampling for other
/// clip rates and for pitch. Each voice gets a cursor that reads its clip (a fresh decoder for a streamed
/// clip) and follows the voice when its position jumps. Device back-ends feed the result to the sound card.
/// </summary>
public sealed class SoftwareMixer : IDisposable
{
    private readonly Dictionary<AudioVoice, Cursor> cursors = new();
    /// <summary>
    /// Ended voices found by Mix, gathered first so that cursors is not changed while its keys are
    /// enumerated; kept as a field to reuse the list.
    /// </summary>
    private readonly List<AudioVoice> stale = new();

    public SoftwareMixer(int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputRate, 1);
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    /// <summary>Adds <paramref name="frames"/> stereo frames of every sounding voice into <paramref name="output"/> (cleared first).</summary>
    public void Mix(IReadOnlyList<AudioVoice> voices, float[] output, int frames)
    {
        Array.Clear(output, 0, frames * 2);
        foreach (var voice in voices)
        {
            if (!voice.IsSounding)
                continue;
            if (!cursors.TryGetValue(voice, out var cursor))
            {
                cursor = Cursor.Open(voice);
                // Open has logged the failure. Nothing is stored, so the next Mix tries this voice
                // again.
                if (cursor == null)
                    continue;
                cursors[voice] = cursor;
            }
            cursor.MixInto(voice, output, frames, OutputRate);
        }
        stale.Clear();
        foreach (var v in cursors.Keys)
        {
            if (v.IsEnded)
                stale.Add(v);
        }
        foreach (var v in stale)
            Forget(v);
    }

    /// <summary>
    /// Closes the voice's decoder; does nothing for a voice without a cursor. If the voice is mixed
    /// again, a new cursor opens at its current Time.
    /// </summary>
    public void Forget(AudioVoice voice)
    {
        if (cursors.Remove(voice, out var cursor))
            cursor.Dispose();
    }

    public void Dispose()
    {
        foreach (var c in cursors.Values)
            c.Dispose();
        cursors.Clear();
    }

    private sealed class Cursor : IDisposable
    {
        private const int WindowFrames = 4096;
        private readonly AudioClip clip;
        private readonly int channels;
        private ISampleReader reader;
        private readonly float[] window;
        /// <summary>
        /// Clip frame held at the start of window; windowFrames says how many frames after it are
        /// valid.
        /// </summary>
        private long windowStart;
        private int windowFrames;
        /// <summary>
        /// Place in the clip in clip frames, not output frames; the fraction drives the
        /// interpolation.
        /// </summary>
        private double position;
        private int version;
        /// <summary>
        /// Set once a voice that does not loop runs out of data. Only SeekTo clears it, so the
        /// cursor stays silent until the voice jumps.
        /// </summary>
        private bool finished;

        private Cursor(ISampleReader reader, AudioVoice voice)
        {
            this.reader = reader;
            clip = voice.Clip;
            channels = reader.Channels;
            window = new float[WindowFrames * channels];
            SeekTo(voice);
        }

        public static Cursor? Open(AudioVoice voice)
        {
            try
            {
                return new Cursor(voice.Clip.OpenReader(), voice);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error("audio clip " + voice.Clip.Name + " cannot be played: " + e.Message);
                return null;
            }
        }

        private void SeekTo(AudioVoice voice)
        {
            version = voice.Version;
            // Seconds to clip frames: 0.5 s at 22050 is frame 11025.
            position = voice.Time * voice.Clip.Frequency;
            finished = false;
            Fill((long)position);
        }

        private void Fill(long start)
        {
            Seek(start);
            windowStart = start;
            var got = 0;
            // A decoder may give less than asked before its end, so a window is left short only
            // when the data has run out. Sample relies on this to recognise the end.
            while (got < window.Length)
            {
                var n = reader.Read(window, got, window.Length - got);
                if (n <= 0)
                    break;
                got += n;
            }
            windowFrames = got / channels;
        }

        /// <summary>Seeks the decoder; a decoder that cannot seek is opened again and read forward.</summary>
        private void Seek(long frame)
        {
            // Reading straight on needs no seek, which spares the decoder one for each window of
            // steady playback.
            if (reader.PositionFrames == frame)
                return;
            try
            {
                reader.PositionFrames = frame;
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                reader.Dispose();
                reader = clip.OpenReader();
            }
            // The reopened reader starts at frame 0, so the frames before the target are decoded
            // and thrown away.
            var skip = new float[4096 * channels];
            var left = frame;
            while (left > 0)
            {
                var n = reader.Read(skip, 0, (int)Math.Min(skip.Length, left * channels));
                if (n <= 0)
                    break;
                left -= n / channels;
            }
        }

        /// <summary>
        /// Gets one sample, moving the window to start at the frame when it lies outside. Returns
        /// false with value 0 when there is no data at that frame.
        /// </summary>
        private bool Sample(long frame, int channel, out float value)
        {
            var windowEnd = windowStart + windowFrames;
            if (frame < windowStart || frame >= windowEnd)
            {
                // A short window already holds the last frames of the data: nothing lies beyond it.
                var pastTheData = frame >= windowEnd && windowFrames < WindowFrames;
                if (!pastTheData)
                    Fill(frame);
                if (pastTheData || windowFrames == 0)
                {
                    value = 0;
                    return false;
                }
            }
            // A mono clip answers channel 1 with channel 0, so it sounds on both sides. From clips
            // with more than two channels only the first two are used.
            var c = Math.Min(channel, channels - 1);
            value = window[(frame - windowStart) * channels + c];
            return true;
        }

        public void MixInto(AudioVoice voice, float[] output, int frames, int outputRate)
        {
            if (voice.Version != version)
                SeekTo(voice);
            if (finished)
                return;
            var gain = voice.EffectiveVolume;
            // Clip frames to move per output frame: a 22050 clip at pitch 1 into 44100 moves 0.5,
            // so each clip frame spans two output frames.
            var step = voice.Clip.Frequency * (double)voice.Source.Pitch / outputRate;
            var length = voice.Clip.LengthFrames;
            for (var i = 0; i < frames; i++)
            {
                if (position >= length)
                {
                    if (!voice.Loops || length == 0)
                    {
                        finished = true;
                        return;
                    }
                    // Subtracting instead of resetting keeps the overshoot, so the loop stays in
                    // time: 1000.25 in a clip of 1000 frames becomes 0.25.
                    position -= length;
                }
                var index = (long)position;
                var frac = (float)(position - index);
                // The neighbour to blend towards. The last frame of a loop blends into frame 0 to
                // join the ends; otherwise it blends with itself.
                var next = index + 1 < length ? index + 1 : (voice.Loops ? 0 : index);
                if (!Sample(index, 0, out var l0))
                {
                    // The data ended before the stated length. A loop starts over from 0, any
                    // other voice is done, and this output frame gets nothing from it.
                    finished = !voice.Loops;
                    position = voice.Loops ? 0 : length;
                    continue;
                }
                Sample(index, 1, out var r0);
                Sample(next, 0, out var l1);
                Sample(next, 1, out var r1);
                // Blends linearly and adds to what other voices wrote: from 0.2 to 0.6 at a
                // fraction of 0.25 gives 0.3, then times the gain.
                output[i * 2] += (l0 + (l1 - l0) * frac) * gain;
                output[i * 2 + 1] += (r0 + (r1 - r0) * frac) * gain;
                position += step;
            }
        }

        public void Dispose() => reader.Dispose();
    }
}
