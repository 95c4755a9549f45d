using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Roles;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// A line the room says in passing, one that asks for no answer (the warning after a loss of sanity): it stands on
/// its plate over the room, spoken by the current role, as long as it takes to read, while the room runs on. It
/// takes no key, so a held run goes on under it and E still uses what the figure stands by. While the room stops
/// (a window, a scene over it) the plate is hidden and its time waits.
/// </summary>
public sealed class PassingLine(SceneObject? plate)
{
    /// <summary>Seconds a line stands at least, and more for each character it has, up to the most.</summary>
    public const float LeastSeconds = 3f;

    public const float SecondsPerCharacter = 0.12f;

    public const float MostSeconds = 8f;

    private float secondsLeft;

    /// <summary>Whether a line is being said (shown, or waiting while the room stops).</summary>
    public bool IsSaying => secondsLeft > 0f;

    /// <summary>Whether its plate is on screen now.</summary>
    public bool IsShown => plate is { ActiveSelf: true };

    /// <summary>How long a line of this text stands.</summary>
    public static float SecondsFor(string text) =>
        Math.Clamp(LeastSeconds + SecondsPerCharacter * (text ?? "").Length, LeastSeconds, MostSeconds);

    /// <summary>Says the line of the text key, in the current role's name; a later line takes the plate over.</summary>
    public void Say(string textKey)
    {
        if (plate == null || string.IsNullOrWhiteSpace(textKey))
            return;
        var text = LocalizationMgr.GetText(textKey);
        MGLogger.Log("play passing line:" + textKey);
        if (plate.Find("Text")?.GetComponent<Label>() is { } label)
            label.Localize(textKey);
        if (plate.Find("Speaker")?.GetComponent<Label>() is { } speaker)
        {
            var role = RoleManager.GetCurRole;
            if (string.IsNullOrEmpty(LocalizationMgr.GetText(role.displayName)))
                speaker.LocalizeLiteral(role.displayName);
            else
                speaker.Localize(role.displayName);
        }
        secondsLeft = SecondsFor(string.IsNullOrEmpty(text) ? textKey : text);
    }

    /// <summary>One frame: shown while the room runs, its time counted only then; gone when read.</summary>
    public void Step(bool roomRuns)
    {
        if (plate == null)
            return;
        if (secondsLeft <= 0f)
        {
            if (plate.ActiveSelf)
                plate.SetActive(false);
            return;
        }
        plate.SetActive(roomRuns);
        if (roomRuns)
            secondsLeft -= Time.DeltaTime;
    }

    /// <summary>The walk ends: the line goes with it.</summary>
    public void Hide()
    {
        secondsLeft = 0f;
        plate?.SetActive(false);
    }
}
