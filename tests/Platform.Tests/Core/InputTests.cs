/*
 * Checks that a key press can be used up by the first component that handles it, and how long that
 * lasts. The page tests stack two components that share one static list of closed page names,
 * press Escape through the driver and compare the list. The last test sets key state directly and
 * steps the host by hand, so it can query the same frame before and after consuming.
 */
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly TestDriver driver;

    public InputTests() => driver = new TestDriver(host);

    public void Dispose() => host.Dispose();

    /// <summary>A page that closes on Escape; the one on top updates first and consumes the key when it handles it.</summary>
    private sealed class EscapePage : Component
    {
        /// <summary>
        /// Static, so both pages write to one ordered list; Pages() must clear it or names from an
        /// earlier test would remain.
        /// </summary>
        public static readonly List<string> Closed = new();
        public bool Consumes = true;

        protected override void Update()
        {
            // TakeKeyDown reports the press and uses it up, while GetKeyDown only looks, so the
            // page below sees the press as well.
            if (Consumes ? Input.TakeKeyDown(Key.Escape) : Input.GetKeyDown(Key.Escape))
                Closed.Add(Name);
        }
    }

    private static (EscapePage Top, EscapePage Below) Pages()
    {
        EscapePage.Closed.Clear();
        // Updates run in hierarchy order, so the page on top comes first here.
        var top = new SceneObject("Top").AddComponent<EscapePage>();
        var below = new SceneObject("Below").AddComponent<EscapePage>();
        return (top, below);
    }

    [Theory]
    [InlineData(true, new[] { "Top" })]
    [InlineData(false, new[] { "Top", "Below" })]
    public void AConsumedEscapeStopsThePageBelowFromHandlingIt(bool topConsumes, string[] closed)
    {
        var (top, _) = Pages();
        top.Consumes = topConsumes;
        host.Step();
        driver.PressKey(Key.Escape);
        Assert.Equal(closed, EscapePage.Closed);
    }

    [Fact]
    public void Consuming_lasts_for_the_rest_of_the_frame_only()
    {
        Pages();
        host.Step();
        driver.PressKey(Key.Escape);
        // A second press reaches Top again, which gives two entries; had the first consumption
        // outlasted its frame, the list would hold only one.
        driver.PressKey(Key.Escape);
        Assert.Equal(["Top", "Top"], EscapePage.Closed);
    }

    [Fact]
    public void Consume_key_hides_the_press_and_the_release_but_not_the_held_key()
    {
        Input.SetKey(Key.Enter, true);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        Input.ConsumeKey(Key.Enter);
        Assert.False(Input.GetKeyDown(Key.Enter));
        Assert.False(Input.TakeKeyDown(Key.Enter));
        Assert.True(Input.GetKey(Key.Enter));

        // The release is a separate edge in a later frame, so it shows up despite the earlier
        // ConsumeKey and has to be consumed on its own.
        Input.SetKey(Key.Enter, false);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Enter));
        Input.ConsumeKey(Key.Enter);
        Assert.False(Input.GetKeyUp(Key.Enter));
    }
}
