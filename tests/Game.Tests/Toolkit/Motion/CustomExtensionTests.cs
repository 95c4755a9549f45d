/*
 * Checks the tween extensions for animator layer weights and for blend shape weights of a skinned
 * mesh. Both tests follow one path: start a tween, step to about the middle, step past its end,
 * then start another and kill it halfway to see that the value stands still. The middle values are
 * checked as ranges, because the course between start and end depends on the easing. The blend
 * shape test also reads the recorded draw call, so the weights are proven to reach the vertices.
 */
using Loom;
using Loom.Animation;
using MistyHarbour.Toolkit.Motion;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Motion;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class CustomExtensionTests : IDisposable
{
    /// <summary>
    /// A second layer is needed because the base layer's weight is fixed; the tweens act on Arms,
    /// which has index 1.
    /// </summary>
    private const string TwoLayers = """
        {
          "$type": "AnimatorGraph",
          "Layers": [
            { "Name": "Base", "DefaultState": "stand", "States": [ { "Name": "stand" } ] },
            { "Name": "Arms", "DefaultState": "wave", "States": [ { "Name": "wave" } ] }
          ]
        }
        """;

    private readonly MistyHarbour.Tests.Toolkit.ToolkitScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_layer_weight_tween_runs_on_the_animator_and_stops_with_its_kill()
    {
        var animator = SceneObject.CreateUI("Figure", scene.Canvas).AddComponent<Animator>();
        animator.Graph = AnimatorGraph.FromJson(TwoLayers, "Arms");
        animator.SetLayerWeight(1, 0f);
        scene.Host.Step();

        animator.DOWeight(1, 0.8f, 1f);
        scene.Host.StepSeconds(0.5);
        Assert.InRange(animator.GetLayerWeight(1), 0.2f, 0.7f);
        // Brings the total to 1.05 seconds, past the end, so the exact target can be compared.
        scene.Host.StepSeconds(0.55);
        Assert.Equal(0.8f, animator.GetLayerWeight(1), 3);

        animator.DOWeight(1, 0f, 1f);
        scene.Host.StepSeconds(0.5);
        // The count is 1 because the first tween has already finished and no longer belongs to the
        // animator's running tweens.
        Assert.Equal(1, animator.DOKill());
        var left = animator.GetLayerWeight(1);
        scene.Host.StepSeconds(1);
        Assert.Equal(left, animator.GetLayerWeight(1));
        Assert.InRange(left, 0.05f, 0.7f);

        // The base layer always weighs 1, whatever a tween asks of it.
        animator.DOWeight(0, 0f, 0.2f);
        scene.Host.StepSeconds(0.3);
        Assert.Equal(1f, animator.GetLayerWeight(0));
    }

    [Fact]
    public void A_blend_shape_tween_moves_the_drawn_mesh_and_stops_with_its_kill()
    {
        var face = SceneObject.CreateUI("Face", scene.Canvas).AddComponent<Loom.UI.SkinnedMeshRenderer>();
        // Vertex 0 has no delta in either shape and serves as a fixed reference. Shape 0 lifts
        // vertex 1 by up to 50, shape 1 pushes vertex 2 right by up to 40.
        face.SharedMesh = new Loom.Rendering.BlendShapeMesh
        {
            Vertices = [new(0, 0), new(0, 100), new(100, 0)],
            Triangles = [0, 1, 2],
            BlendShapes =
            [
                new Loom.Rendering.BlendShape { Deltas = [new(0, 0), new(0, 50), new(0, 0)] },
                new Loom.Rendering.BlendShape { Deltas = [new(0, 0), new(0, 0), new(40, 0)] },
            ],
        };
        scene.Host.Step();

        // Without an index the call acts on shape 0; the next one names shape 1.
        face.DOBlendShapeWeight(100f, 1f);
        face.DOBlendShapeWeight(1, 50f, 1f);
        scene.Host.StepSeconds(0.5);
        Assert.InRange(face.GetBlendShapeWeight(0), 20f, 80f);
        scene.Host.StepSeconds(0.55);
        Assert.Equal(100f, face.GetBlendShapeWeight(0), 3);
        Assert.Equal(50f, face.GetBlendShapeWeight(1), 3);
        var recorder = new Loom.Rendering.DrawRecorder();
        Loom.UI.UIDrawPass.Draw(recorder);
        var drawn = ((Loom.Rendering.TrianglesCall)Assert.Single(recorder.Calls, c => c.Source == face)).Triangles.Vertices;
        // Differences to vertex 0 cancel out where the face stands on the canvas. Full weight
        // gives 100 + 50 = 150, and half weight gives 100 + 40 * 0.5 = 120.
        Assert.Equal(150f, drawn[1].Position.Y - drawn[0].Position.Y, 2);
        Assert.Equal(120f, drawn[2].Position.X - drawn[0].Position.X, 2);

        face.DOBlendShapeWeight(0f, 1f);
        face.DOBlendShapeWeight(1, 0f, 1f);
        scene.Host.StepSeconds(0.5);
        // One kill stops the tweens of both shapes; the call at the end finds nothing left and
        // returns 0.
        Assert.Equal(2, face.DOKill());
        var left = face.GetBlendShapeWeight(0);
        scene.Host.StepSeconds(1);
        Assert.Equal(left, face.GetBlendShapeWeight(0));
        Assert.InRange(left, 5f, 80f);
        Assert.Equal(0, face.DOKill());
    }
}
