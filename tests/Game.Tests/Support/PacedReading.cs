using Loom.Headless;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// A player reading at a person's pace (<see cref="PlayerPace"/>) who remembers every text shown while reading,
/// each as one line, so a test can ask afterwards what was said on the way.
/// </summary>
public sealed class PacedReading(HeadlessHost host, TestDriver driver)
{
    public PlayerPace Pace { get; } = new(host, driver);

    /// <summary>Every text shown while reading, its line breaks taken out.</summary>
    public HashSet<string> Seen { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads on, as <see cref="PlayerPace.ReadThenReact(Func{bool}, string, Action, int)"/> does, noting what is shown.</summary>
    public void Read(Func<bool> done, string what) => Pace.ReadThenReact(done, what, Note);

    private void Note() => Seen.UnionWith(driver.VisibleTexts().Select(t => t.Replace("\n", "", StringComparison.Ordinal)));
}
