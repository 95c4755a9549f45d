/*
 * Checks how `DesktopOptions.Parse` reads a command line and how it refuses a bad one. Each test
 * passes an argument array straight to `Parse`, then looks either at properties of the result or
 * at the message of the `ArgumentException` thrown. The help text is checked against the same
 * options. The tests share no state, and they hold the message wording as literals, so rewording a
 * message means changing it here too.
 */
using Xunit;

namespace Loom.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// A null word is left out of the arguments, so `--walk-demo` is followed directly by
    /// `--frames`; the view must then be "store", and `--frames` must still be read as an option
    /// with its 5.
    /// </summary>
    [Theory]
    [InlineData("--walk-demo", "cellar", "cellar")]
    [InlineData("--walk-demo", null, "store")]
    [InlineData("--season-demo", "lift", "lift")]
    [InlineData("--title-demo", "ja", "ja")]
    public void A_look_option_names_its_look_and_view(string option, string? word, string view)
    {
        var options = DesktopOptions.Parse(word == null ? [option, "--frames", "5"] : [option, word, "--frames", "5"]);
        Assert.Equal(option, options.Demo?.Option);
        Assert.Equal(view, options.DemoView);
        Assert.Equal(5, options.Frames);
    }

    [Theory]
    [InlineData("--walkdemo")]
    [InlineData("--story-demos")]
    [InlineData("stray")]
    public void An_unknown_option_is_an_error_listing_every_valid_option(string word)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--frames", "5", word]));
        Assert.Contains(word, error.Message, StringComparison.Ordinal);
        // The expected names come from the option tables themselves, so an option added there must
        // also appear in the error without a change here.
        foreach (var (usage, _) in DesktopOptions.Lines())
            Assert.Contains(usage, error.Message, StringComparison.Ordinal);
        Assert.All(DemoLook.All, look => Assert.Contains(look.Option, error.Message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--frame-log")]
    [InlineData("--play-log")]
    public void An_option_missing_its_value_says_so(string option)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([option]));
        Assert.Equal(option + " needs a value", error.Message);
    }

    [Theory]
    [InlineData("--frame-log")]
    [InlineData("--play-log")]
    public void A_scripted_runs_log_takes_its_file_and_is_listed_in_the_help(string option)
    {
        // Any option but `--frame-log` reads `PlayLogPath`, so a row for a third log needs its own
        // case here.
        static string? LogOf(DesktopOptions o, string option) => option == "--frame-log" ? o.FrameLogPath : o.PlayLogPath;
        var options = DesktopOptions.Parse([option, "run.txt", "--frames", "5"]);
        // The relative name must come out as a full path, resolved against the current directory
        // on both sides of the comparison.
        Assert.Equal(Path.GetFullPath("run.txt"), LogOf(options, option));
        Assert.Null(LogOf(DesktopOptions.Parse(["--frames", "5"]), option));
        // The line break, two spaces and trailing space tie the match to the start of a help line;
        // a mention inside another option's text does not count.
        Assert.Contains("\n  " + option + " FILE ", DesktopOptions.HelpText(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_look_with_a_word_it_does_not_know_says_what_it_takes()
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--phone-demo", "inbox"]));
        Assert.Equal("--phone-demo takes chat, read, clue, ending or home", error.Message);
    }

    [Theory]
    [InlineData("--room", "SeasonWinter_FromLift")]
    [InlineData("--scene", "C2_S0_TideClock")]
    public void A_room_or_scene_look_takes_its_name_and_the_store_values_set(string option, string name)
    {
        var options = DesktopOptions.Parse([option, name, "--set", "WMSeasonState=3", "--set", "note = 灯", "--frames", "5"]);

        Assert.Equal(option, options.Demo?.Option);
        Assert.Equal(name, options.DemoView);
        // Both spellings, with and without spaces around the equals sign, come out in one format
        // and in the order given.
        Assert.Equal(["WMSeasonState = 3", "note = 灯"], options.Settings!.Select(r => r.ToEditFormat()));
    }

    [Theory]
    [InlineData(new[] { "--room" }, "--room takes a room entry")]
    [InlineData(new[] { "--scene", "--frames", "5" }, "--scene takes a stage scene's name")]
    [InlineData(new[] { "--room", "Attic_FromPuzzles", "--set", "=3" }, "--set takes KEY=VALUE, not =3")]
    [InlineData(new[] { "--room", "Attic_FromPuzzles", "--set", "lamp" }, "--set takes KEY=VALUE, not lamp")]
    [InlineData(new[] { "--walk-demo", "--set", "lamp=1" }, "--set goes with a look that opens on a fresh store: --room, --scene")]
    [InlineData(new[] { "--set", "lamp=1" }, "--set goes with a look that opens on a fresh store: --room, --scene")]
    [InlineData(new[] { "--room", "Attic_FromPuzzles", "--set" }, "--set needs a value")]
    public void A_room_or_scene_look_without_its_name_or_with_a_broken_value_says_so(string[] args, string error)
    {
        var thrown = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        // Only the start is compared, so a message may go on after the expected text.
        Assert.StartsWith(error, thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_lists_the_room_and_scene_looks_and_the_store_values()
    {
        var help = DesktopOptions.HelpText();
        Assert.Contains("\n  --room ENTRY ", help, StringComparison.Ordinal);
        Assert.Contains("\n  --scene SCENE ", help, StringComparison.Ordinal);
        Assert.Contains("\n  --set KEY=VALUE ", help, StringComparison.Ordinal);
    }
}
