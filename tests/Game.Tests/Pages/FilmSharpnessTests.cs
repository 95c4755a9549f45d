using System.Text.Json.Nodes;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// Every film of the content is drawn at least two thirds of the size it is shown at, so none is a blur of
/// pixels blown up: the size its player takes on the 1920 by 1080 screen, read from the template's rects, against
/// the size of the film's frames.
/// </summary>
public sealed class FilmSharpnessTests
{
    /// <summary>How much larger than its frames a film may be shown.</summary>
    private const float MostUpscale = 1.5f;

    public static TheoryData<string> Templates() => new(FilmTemplates());

    /// <summary>Every template that names a film, by its address in the content.</summary>
    private static List<string> FilmTemplates()
    {
        var root = ContentLocator.FindRoot()!;
        return Directory.EnumerateFiles(root, "*.prefab", SearchOption.AllDirectories)
            .Where(file => File.ReadAllText(file).Contains(".video\"", StringComparison.Ordinal))
            .Select(file => Path.GetRelativePath(root, file).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void The_films_the_story_plays_are_all_read()
    {
        Assert.Equal(["PageContent/DawnFilm.prefab", "PageContent/FogNightFilm.prefab", "SceneGames/Bed.prefab"], FilmTemplates());
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_film_is_shown_no_larger_than_one_and_a_half_times_its_frames(string template)
    {
        var root = ContentLocator.FindRoot()!;
        var page = JsonNode.Parse(File.ReadAllText(Path.Combine(root, template)))!;
        // The films a template names play on its player, its own clip or the list its content hands the player.
        var films = TemplateSizes.Assets(page).Where(a => a.EndsWith(".video", StringComparison.Ordinal)).Distinct().ToList();
        var players = new List<(string Name, float W, float H)>();
        Players(page, TemplateSizes.Screen, players);
        Assert.NotEmpty(films);
        var player = Assert.Single(players);
        foreach (var film in films)
        {
            var frame = Path.Combine(root, "Videos", Path.GetFileNameWithoutExtension(film) + ".frames", "frame_00.png");
            var (w, h) = TemplateSizes.PngSize(frame);
            Assert.True(player.W <= w * MostUpscale + 0.5f && player.H <= h * MostUpscale + 0.5f,
                template + ": " + film + " is drawn " + w + "x" + h + " and shown " + player.W + "x" + player.H + " on " + player.Name);
        }
    }

    /// <summary>Each video player's node and the size it takes inside its parent's size.</summary>
    private static void Players(JsonNode node, (float W, float H) parent, List<(string, float, float)> found)
    {
        var size = TemplateSizes.SizeIn(node["rect"], parent);
        if (node["components"]?.AsArray().Any(c => (string?)c!["$type"] == "VideoPlayer") == true)
            found.Add(((string?)node["name"] ?? "", size.W, size.H));
        foreach (var child in node["children"]?.AsArray() ?? [])
            Players(child!, size, found);
    }
}
