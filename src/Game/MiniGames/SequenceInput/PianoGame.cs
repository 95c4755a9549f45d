using System.Collections;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Graphics;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.MiniGames.SequenceInput;

/// <summary>
/// Piano keys whose notes are written on a staff; once as many notes as the melody has are written the
/// attempt is judged. The right melody darkens one key and sets a player-data flag; the game never finishes by
/// itself, the player leaves through the host. A pressed key flashes and comes back whole, so the keyboard stays
/// complete after every press, every wrong tune and every new start.
/// </summary>
public sealed class PianoGame : GameContent
{
    public sealed class KeyData
    {
        /// <summary>The key's place in the key list, set at start.</summary>
        public int index;

        public Button? btn;
        public AudioClip? clip;

        /// <summary>y: the note's height on the staff for this key; x: the staff column of melody position <see cref="index"/>.</summary>
        public Vector2 pos;

        /// <summary>The note picture's index in <see cref="noteSprites"/>.</summary>
        public int style;
    }

    /// <summary>Seconds of a pressed key's flash: dim at once, back to full over this time.</summary>
    public const float KeyFlashTime = 0.3f;

    /// <summary>How dim a pressed key goes at the start of its flash.</summary>
    public const float KeyFlashAlpha = 0.35f;

    public int[] correctPassword = [];
    public List<KeyData> keyDatas = new();
    public List<Image> keyImages = new();
    public Sprite[] noteSprites = [];
    public int hideKeyIndex;
    [TextKey]
    public string failContent = "";
    [TextKey]
    public string successContent = "";
    public string successResult = "";

    /// <summary>Played as the tune comes out right, with <see cref="GameContent.solvedMark"/> shown.</summary>
    public AudioClip? finishClip;

    /// <summary>−1 attempt incomplete, 0 right (kept for the component's life), 1 wrong.</summary>
    public int result = PianoAttempt.Incomplete;

    private PianoAttempt attempt = new([]);
    private Routine? play;

    public override string GameName => GameNames.PianoGame;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        SoundPlayer.instance?.PauseBgm();
        RestoreKeys();
        if (result == PianoAttempt.Right)
            return;
        attempt = new PianoAttempt(correctPassword);
        for (var i = 0; i < keyDatas.Count; i++)
        {
            var key = keyDatas[i];
            key.index = i;
            if (key.btn == null)
                continue;
            key.btn.OnClick.SetOnlyListener(() => OnClickKey(key));
        }
        StopRoutine(play);
        play = StartRoutine(CorPlay());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SoundPlayer.instance?.ResumeBgm();
    }

    /// <summary>Writes the pressed key's note at the next staff place; ignored once the attempt is full.</summary>
    public void OnClickKey(KeyData key)
    {
        var position = attempt.Written;
        if (!attempt.Write(key.index))
            return;
        if (position < keyImages.Count && keyImages[position] is { } note)
        {
            note.SceneObject.SetActive(true);
            var column = position < keyDatas.Count ? keyDatas[position].pos.X : 0f;
            if (note.SceneObject.RectTransform is { } rect)
                rect.AnchoredPosition = new Vector2(column, key.pos.Y);
            if (key.style >= 0 && key.style < noteSprites.Length)
            {
                note.Sprite = noteSprites[key.style];
                note.SetNativeSize();
            }
        }
        if (key.btn?.TargetGraphic is { } face)
        {
            // Dims at once and lights back up: the flash ends with the key fully shown.
            Tweens.Kill(face);
            face.Alpha = KeyFlashAlpha;
            face.FadeTo(1f, KeyFlashTime).WhenCompleted(() => face.Alpha = 1f);
        }
        SoundPlayer.instance?.PlaySound(key.clip);
        result = attempt.Result;
    }

    /// <summary>Every key shown whole (a flash cut short by a close included); the key darkened by the melody stays dark.</summary>
    private void RestoreKeys()
    {
        for (var i = 0; i < keyDatas.Count; i++)
        {
            if (keyDatas[i].btn?.TargetGraphic is not { } face)
                continue;
            Tweens.Kill(face);
            face.Color = result == PianoAttempt.Right && i == hideKeyIndex ? Color.Black : Color.White;
        }
    }

    private IEnumerator CorPlay()
    {
        while (true)
        {
            attempt.Reset();
            result = PianoAttempt.Incomplete;
            RestoreKeys();
            foreach (var note in keyImages)
                note?.SceneObject.SetActive(false);
            solvedMark?.SetActive(false);
            while (result == PianoAttempt.Incomplete)
                yield return null;
            if (result == PianoAttempt.Right)
            {
                SoundPlayer.instance?.PlaySound(finishClip);
                solvedMark?.SetActive(true);
                yield return GameStory.CorPlayLine(successContent);
                if (hideKeyIndex >= 0 && hideKeyIndex < keyDatas.Count && keyDatas[hideKeyIndex].btn?.TargetGraphic is { } face)
                {
                    Tweens.Kill(face);
                    face.Color = Color.Black;
                }
                if (!string.IsNullOrEmpty(successResult))
                    _playerData?.SetFloat(successResult, 1f);
                yield break;
            }
            yield return GameStory.CorPlayLine(failContent);
        }
    }
}
