using Loom.Graphics;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// The quay at sunset, where Yue says the lighthouse is lit, draws it lit: its lamp burns far off on the right of
/// the horizon with a beam reaching out from it, and the bell tower on the left carries no lamp.
/// </summary>
public sealed class QuayPictureTests
{
    private static Texture2D Quay() => ShippedPictures.Load("AvgStory", "Background", "harbour_dusk.png");

    /// <summary>The pixel at a column and a row counted from the top, 0..255 a channel.</summary>
    private static (float R, float G, float B) At(Texture2D picture, int x, int row)
    {
        var pixel = picture.AtRow(x, row);
        return (pixel.R * 255f, pixel.G * 255f, pixel.B * 255f);
    }

    /// <summary>A lamp's warm glass: brighter and yellower than the setting sun's disc.</summary>
    private static bool IsLitLamp((float R, float G, float B) c) => c.R > 245f && c.G > 222f && c.B < 175f;

    private static List<(int X, int Row)> LitLampPixels(Texture2D picture)
    {
        var lamp = new List<(int, int)>();
        for (var row = 0; row < picture.Height * 5 / 9; row++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                if (IsLitLamp(At(picture, x, row)))
                    lamp.Add((x, row));
            }
        }
        return lamp;
    }

    [Fact]
    public void The_lighthouse_burns_on_the_right_and_the_bell_tower_has_no_lamp()
    {
        var picture = Quay();
        var lamp = LitLampPixels(picture);
        Assert.NotEmpty(lamp);
        Assert.All(lamp, p => Assert.True(p.X > picture.Width * 3 / 4, $"a lit lamp at {p} is not on the right of the horizon"));
    }

    [Fact]
    public void The_lit_lamp_sends_a_beam_out_over_the_sea()
    {
        var picture = Quay();
        var lamp = LitLampPixels(picture);
        Assert.NotEmpty(lamp);
        var x = (int)lamp.Average(p => p.X);
        var row = (int)lamp.Average(p => p.Row);
        // The beam runs to the right, rising a little; the same distance to the left is the bare sky.
        var inBeam = At(picture, x + 50, row - 5);
        var sky = At(picture, x - 50, row - 5);
        Assert.True(inBeam.R + inBeam.G > sky.R + sky.G + 40f, $"the beam {inBeam} is no brighter than the sky {sky}");
    }
}
