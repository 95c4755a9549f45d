using Loom;
using MistyHarbour.Tests.Services;
using MV.Avg;
using Vesk.Sound;
using Xunit;

namespace MistyHarbour.Tests.Framework.Sound;

/// <summary>The stage's clip source over a started bundle manager: which asset group holds a plain key's clip.</summary>
[Collection(WorldCollection.Name)]
public sealed class ClipLoaderGroupTests : IDisposable
{
    private readonly ServiceWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_plain_key_loads_into_the_group_entered_last_and_into_the_global_group_once_it_is_left()
    {
        world.Put("audio", "harbour.mp3", SoundClips.Clip("harbour", 1)).Put("audio", "storm.mp3", SoundClips.Clip("storm", 1));
        world.Start();
        var assets = LoadManager.CurrentAssetManager!;
        var loader = new CustomSound2DAudioClipLoader(assets, new SceneObject("Game").AddComponent<Sound2D>());
        var global = assets.GetGroup(CustomSound2DAudioClipLoader.GLOBAL_GROUP);

        Assert.Equal("harbour", loader.LoadAudioClip("harbour")!.Name);
        Assert.Equal(["harbour.mp3"], global.HeldPaths);

        loader.EnterAssetGroup("audio:storm_scene");
        var scene = assets.GetGroup("audio:storm_scene");
        Assert.Equal("storm", loader.LoadAudioClip("storm")!.Name);
        Assert.Equal(["storm.mp3"], scene.HeldPaths);
        Assert.Equal(["harbour.mp3"], global.HeldPaths);
        var held = world.Ref("audio");

        // The scene's group goes with its scene and takes its reference along; the global one keeps its own.
        scene.Dispose();
        Assert.Equal(held - 1, world.Ref("audio"));

        loader.LeaveAssetGroup();
        Assert.Equal("storm", loader.LoadAudioClip("storm")!.Name);
        Assert.Equal(["harbour.mp3", "storm.mp3"], global.HeldPaths.Order(StringComparer.Ordinal));
    }
}
