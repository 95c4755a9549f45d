using System.Numerics;
using Loom;
using Loom.Rendering;
using MistyHarbour.Tests.Services;
using Xunit;
using MistyHarbour.Toolkit.Motion;

namespace MistyHarbour.Tests.Toolkit.Motion;

[Collection(WorldCollection.Name)]
public sealed class PaneMaterialsTests : IDisposable
{
    private readonly ServiceWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Shared_materials_load_each_under_an_owner_of_their_own_that_no_other_load_releases()
    {
        string[] names = ["gray", "hue", "highlight", "solid", "fluxay"];
        // Each material takes its own name as its effect, so a loaded one can be recognised by
        // Effect.
        foreach (var name in names)
            world.Put(name, "UIRes/Materials/" + name + ".mat", new Material(name));
        world.Put("other", "UIRes/Materials/other.mat", new Material("other"));
        world.Start();

        Assert.Equal("gray", PaneMaterials.gray!.Effect);
        Assert.Equal("fluxay", PaneMaterials.fluxay!.Effect);
        // Loads without an owner share the common slot; each releases the one before.
        MV.Avg.LoadManager.Load<Material>("UIRes/Materials/other.mat");
        MV.Avg.LoadManager.Load<Material>("UIRes/Materials/other.mat");
        MV.Avg.LoadManager.DoClean();
        // Only gray and fluxay were read above, yet each of the five must hold exactly one
        // reference after the other loads and the clean-up.
        Assert.All(names, name => Assert.Equal(1, world.Ref(name)));
        // This compares sequences, so the names array must also match the order of the keys in
        // TaskDic.
        Assert.Equal(names.Select(n => PaneMaterials.OwnerPrefix + n),
            MV.Avg.LoadManager.TaskDic.Keys.Select(k => k.ToString()).Where(k => k!.StartsWith(PaneMaterials.OwnerPrefix, StringComparison.Ordinal)));

        var parent = SceneObject.CreateUI("Canvas").RectTransform!;
        var image = MoveAsideTests.SpriteImage(parent, 64, 32);
        image.SetupGrayStyle(true, autoRayCast: true);
        Assert.Same(PaneMaterials.gray, image.Material);
        Assert.False(image.RaycastTarget);
        image.SetupGrayStyle(false, autoRayCast: true);
        Assert.Null(image.Material);
        Assert.True(image.RaycastTarget);
        image.SetupFluxay();
        // The last two numbers are the sprite's share of its 256 by 256 texture: 64 / 256 = 0.25
        // and 32 / 256 = 0.125.
        Assert.Equal(new Vector4(0, 0, 0.25f, 0.125f), PaneMaterials.fluxay.GetVector("_TexelSize"));
        image.Flash(2);
        Assert.Same(PaneMaterials.highlight, image.Material);
        world.Host.StepSeconds(0.2);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), image.Color);
    }

    [Theory]
    [InlineData("gray", Loom.Rendering.Effects.EffectKind.Grey)]
    [InlineData("hue", Loom.Rendering.Effects.EffectKind.HueShift)]
    [InlineData("highlight", Loom.Rendering.Effects.EffectKind.Highlight)]
    [InlineData("solid", Loom.Rendering.Effects.EffectKind.SolidColor)]
    [InlineData("fluxay", Loom.Rendering.Effects.EffectKind.FlowingLight)]
    public void The_shipped_content_holds_each_shared_material_with_its_effect(string name, Loom.Rendering.Effects.EffectKind kind)
    {
        var resolver = new Loom.Content.ContentFolderResolver(MistyHarbour.Boot.ContentLocator.FindRoot()!);
        var material = (Material?)resolver.Resolve("UIRes/Materials/" + name + ".mat", typeof(Material));

        Assert.NotNull(material);
        // The effect is stored as text, so an unknown name must fail here before the kinds are
        // compared.
        Assert.True(Loom.Rendering.Effects.EffectNames.TryParse(material.Effect, out var parsed));
        Assert.Equal(kind, parsed);
    }
}
