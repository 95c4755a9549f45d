using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Editor;

/// <summary>
/// The picture-cutting experiment: cuts a texture into a grid of pictures under the component, and the tree and
/// median functions tried alongside. Nothing in the game calls it; its operations run by hand from the tools.
/// </summary>
public sealed class TestCut : Component
{
    public int width;
    public int height;
    public Texture2D? texture2D;

    /// <summary>Not read.</summary>
    public float space;

    private static readonly double[] SplitSample = [9, 2, 7, 4, 5, 6, 3, 8, 1, 10];

    /// <summary>Cuts <see cref="texture2D"/> into a width x height grid of pictures under the component.</summary>
    [InvokeButton]
    public void RefreshChildren()
    {
        var template = SceneObject.CreateUI("PicTemplate");
        template.AddComponent<RawImage>();
        var list = new List<SceneObject>();
        for (var i = 0; i < SceneObject.ChildCount; i++)
        {
            if (SceneObject.GetChild(i).GetComponent<RawImage>() != null)
                list.Add(SceneObject.GetChild(i));
        }
        List<SceneObject>? pictures = list;
        RendererLists.RefreshRendererList(Math.Max(0, width) * Math.Max(0, height), template, ref pictures, copyParent: false, copyTransform: false);
        for (var r = 0; r < height; r++)
        {
            for (var c = 0; c < width; c++)
            {
                var i = c + r * width;
                var picture = pictures![i];
                picture.Name = string.Format(CultureInfo.InvariantCulture, "Pic_{0}_{1}_{2}", c, r, i);
                picture.SetParent(SceneObject, false);
                picture.SetActive(true);
                var image = picture.GetComponent<RawImage>()!;
                image.Texture = texture2D;
                image.UvRect = new Rect(c / (float)width, r / (float)height, 1f / width, 1f / height);
            }
        }
        DestoryGO(template);
        RefreshPos();
    }

    /// <summary>Sizes and places the grid's pictures over the component's rect.</summary>
    [InvokeButton]
    public void RefreshPos()
    {
        if (width <= 0 || height <= 0)
            return;
        var size = RectTransform.Rect.Size;
        var cell = new Vector2(size.X / width, size.Y / height);
        for (var i = 0; i < SceneObject.ChildCount && i < width * height; i++)
        {
            var (c, r) = (i % width, i / width);
            if (SceneObject.GetChild(i).RectTransform is not { } rt)
                continue;
            rt.SizeDelta = cell;
            rt.AnchoredPosition = new Vector2((c - width * 0.5f) * cell.X, (r - height * 0.5f) * cell.Y);
        }
    }

    /// <summary>The numbers 0 to n in the breadth-first order of a balanced search tree over them; also logged.</summary>
    [InvokeButton]
    public List<int> DoBalanceCut(int n)
    {
        var values = Enumerable.Range(0, Math.Max(0, n + 1)).ToArray();
        var output = new List<int>();
        BFS(CreateBalancedBST(values, 0, values.Length - 1), output);
        Log.Info(string.Join(",", output));
        return output;
    }

    public static Node? CreateBalancedBST(int[] values, int start, int end)
    {
        if (end < start)
            return null;
        var middle = (start + end) / 2;
        return new Node(values[middle], CreateBalancedBST(values, start, middle - 1), CreateBalancedBST(values, middle + 1, end));
    }

    public static void BFS(Node? root, List<int> output)
    {
        if (root == null)
            return;
        var queue = new Queue<Node>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            output.Add(node.val);
            if (node.left != null)
                queue.Enqueue(node.left);
            if (node.right != null)
                queue.Enqueue(node.right);
        }
    }

    /// <summary>Each half split again, each half's list followed by its median; one value gives itself.</summary>
    public static List<double> SplitArray(double[] values)
    {
        if (values.Length == 0)
            return new List<double>();
        if (values.Length == 1)
            return [values[0]];
        var half = values.Length / 2;
        var first = values[..half];
        var second = values[half..];
        var result = SplitArray(first);
        result.Add(GetMedian(first));
        var rest = SplitArray(second);
        rest.Add(GetMedian(second));
        result.AddRange(rest);
        return result;
    }

    /// <summary>Sorts the values in place; the middle one, or the mean of the two middle ones.</summary>
    public static double GetMedian(double[] values)
    {
        if (values.Length == 0)
            return 0;
        Array.Sort(values);
        var middle = values.Length / 2;
        return values.Length % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2.0;
    }

    /// <summary>Destroys a scene object: at the end of the frame while the loop runs one, at once otherwise.</summary>
    public static void DestoryGO(SceneObject target)
    {
        if (Engine.Phase != FramePhase.Idle)
            SceneObject.Destroy(target);
        else
            SceneObject.DestroyImmediate(target);
    }

    [InvokeButton]
    public void Cut()
    {
    }

    /// <summary>The authoring tool's change notification; nothing to do.</summary>
    public void OnValidate()
    {
    }

    [InvokeButton("SplitArray test")]
    public void TestSplitArray() =>
        Log.Info(string.Join(",", SplitArray((double[])SplitSample.Clone()).Select(v => v.ToString(CultureInfo.InvariantCulture))));
}
