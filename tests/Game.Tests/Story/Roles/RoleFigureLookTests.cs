using Loom.Graphics;
using MistyHarbour.Boot;
using MistyHarbour.Story.Roles;
using Xunit;

namespace MistyHarbour.Tests.Story.Roles;

/// <summary>
/// A role that has both a portrait figure (shown beside its lines) and a walking figure (in the rooms) wears the
/// same coat in both, so a player sees who of the figures in a room is speaking.
/// </summary>
public sealed class RoleFigureLookTests
{
    /// <summary>How far apart (in 0..255 per channel, straight-line) two coats may be and still read as one.</summary>
    private const float SameCoat = 64f;

    private static List<string> RoleIdsWithBothFigures() =>
        RoleManager.AllRoleList.Select(r => r.id)
            .Where(id => File.Exists(Coat("Figures", id + ".figure")) && File.Exists(Coat("Walker", "walker_" + id + ".figure")))
            .ToList();

    public static TheoryData<string> RolesWithBothFigures() => new(RoleIdsWithBothFigures());

    [Fact]
    public void The_flats_owner_has_both_figures() => Assert.Contains(RoleManager.RoleBCMY.id, RoleIdsWithBothFigures());

    [Theory]
    [MemberData(nameof(RolesWithBothFigures))]
    public void A_roles_walking_figure_wears_the_coat_of_its_portrait(string role)
    {
        var portrait = MeanColour(Coat("Figures", role + ".figure"));
        var walker = MeanColour(Coat("Walker", "walker_" + role + ".figure"));
        var distance = System.Numerics.Vector3.Distance(portrait, walker);
        Assert.True(distance <= SameCoat, $"{role}: the portrait's coat {portrait} and the walking figure's {walker} are {distance:0} apart");
    }

    private static string Coat(string folder, string figure) =>
        Path.Combine(ContentLocator.FindRoot()!, folder, figure, "coat.png");

    /// <summary>The mean colour (0..255 a channel) of the picture's opaque pixels.</summary>
    private static System.Numerics.Vector3 MeanColour(string path)
    {
        var picture = Texture2D.Decode(File.ReadAllBytes(path), Path.GetFileName(path))!;
        var sum = System.Numerics.Vector3.Zero;
        var count = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var pixel = picture.GetPixel(x, y);
                if (pixel.A < 0.8f)
                    continue;
                sum += new System.Numerics.Vector3(pixel.R, pixel.G, pixel.B);
                count++;
            }
        }
        Assert.True(count > 0, path + " has no opaque pixel");
        return sum / count * 255f;
    }
}
