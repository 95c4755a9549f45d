/*
 * Plays a small picture puzzle of three columns by two rows, in both its turning and its mirroring
 * form. Picture builds the game, grid, tile template and texture in code; StartGame and one step
 * then fill Items and Tiles, two lists that share their indexes. The tests work out the taps from
 * each tile's dir, where 0 means right, and click them through the driver.
 */
using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.MiniGames.Rotation;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Rotation;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WireConnectGameTests : PuzzleWorld
{
    private WireConnectGame Picture(bool mirror)
    {
        // Fixes the scramble before the game starts; Reset lets go of the seeded source
        // afterwards.
        RandomSource.UseSeed(11);
        var root = SceneObject.CreateUI("Picture", canvas);
        var game = root.AddComponent<WireConnectGame>();
        var grid = Box("Grid", root, 0, 0, 360, 240).AddComponent<GridLayoutGroup>();
        // The grid fills from the lower left because the first tile shows the lower left part of
        // the texture; another corner would leave a solved picture out of order.
        grid.StartCorner = GridCorner.LowerLeft;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var tile = Box("Tile", root, 0, 0);
        var picture = SceneObject.CreateUI("Image", tile);
        picture.RectTransform!.StretchToParent();
        var item = tile.AddComponent<WireConnectItem>();
        item.rawImage = picture.AddComponent<RawImage>();
        // The template only serves as a pattern, so it is switched off and does not stand in the
        // picture itself.
        tile.SetActive(false);
        game.itemTemplate = item;
        game.container = grid;
        game.rowCount = 2;
        game.colCount = 3;
        game.autoCutTexture = true;
        // Every pixel its own colour, so no tile looks the same turned.
        var texture = new Texture2D(6, 4, "picture");
        // Six by four pixels over three by two tiles leaves each tile two by two. Red grows with x
        // and green with y, both from 0 to 1.
        for (var x = 0; x < 6; x++)
        {
            for (var y = 0; y < 4; y++)
                texture.SetPixel(x, y, new Color(x / 5f, y / 3f, 0.5f, 1f));
        }
        game.originTexture = texture;
        game.useMirror = mirror;
        host.Step();
        return game;
    }

    protected override void Reset()
    {
        RandomSource.Use(null);
        base.Reset();
    }

    [Fact]
    public void Taps_turn_every_tile_right_and_the_finish_follows_the_last_one_a_second_later()
    {
        var game = Picture(mirror: false);
        game.StartGame(flow, finishes.Add);
        host.Step();
        // No tile may start at 0, or part of the picture would already be right.
        Assert.All(game.Tiles, t => Assert.InRange(t.dir, 1, 3));

        var items = game.Items;
        for (var i = 0; i < items.Count; i++)
        {
            // Each tap adds one and 3 wraps to 0, so dir 1 needs three taps and dir 3 needs one.
            // The remainder turns the 4 of an already right tile into no taps.
            var taps = (4 - game.Tiles[i].dir) % 4;
            for (var t = 0; t < taps; t++)
                driver.Click(items[i]);
        }
        Assert.All(game.Tiles, t => Assert.Equal(0, t.dir));
        // The items are switched off as soon as the last tile is right, before the finish arrives,
        // so further taps cannot undo the picture during the wait.
        Assert.All(items, i => Assert.False(i.Enabled));
        Assert.Empty(finishes);
        host.StepSeconds(1.1);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_first_tile_shows_the_lower_left_part_and_stands_at_the_lower_left()
    {
        var game = Picture(mirror: false);
        game.StartGame(flow, finishes.Add);
        host.Step();
        var first = game.Items[0];
        var uv = first.rawImage!.UvRect;
        Assert.Equal((0f, 0f), (uv.X, uv.Y));
        var last = game.Items[^1];
        // Screen Y grows upwards here: the first tile, at the lower left, has the smaller X and Y.
        Assert.True(TestDriver.CenterOf(first.SceneObject).Y < TestDriver.CenterOf(last.SceneObject).Y);
        Assert.True(TestDriver.CenterOf(first.SceneObject).X < TestDriver.CenterOf(last.SceneObject).X);
    }

    [Fact]
    public void Mirror_taps_in_the_centre_flip_across_and_near_the_top_flip_up_and_down()
    {
        var game = Picture(mirror: true);
        game.StartGame(flow, finishes.Add);
        host.Step();
        var items = game.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var rect = items[i].SceneObject.RectTransform!;
            // The two flips are separate bits, so a tile with both set gets both taps, and the
            // first leaves the second check unchanged.
            if ((game.Tiles[i].dir & TileTurn.MirrorAcross) != 0)
                driver.Click(items[i]);
            // A point 0.45 of the height above the centre is still inside the tile, whose edge is
            // at 0.5, but far enough up to count as a top-bottom flip.
            if ((game.Tiles[i].dir & TileTurn.MirrorUpDown) != 0)
                driver.ClickAt(ScreenOf(rect, rect.Rect.Center + new Vector2(0, rect.Rect.Height * 0.45f)));
        }
        Assert.All(game.Tiles, t => Assert.Equal(0, t.dir));
        Assert.All(items, i => Assert.Equal(Vector3.One, i.rawImage!.Transform.LocalScale));
        host.StepSeconds(1.1);
        Assert.Equal([null], finishes);
    }
}
