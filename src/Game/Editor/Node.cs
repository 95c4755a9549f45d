namespace MistyHarbour.Editor;

/// <summary>A node of the balanced search tree of the picture-cutting experiment.</summary>
public sealed class Node
{
    public int val;
    public Node? left;
    public Node? right;

    public Node(int val, Node? left, Node? right)
    {
        this.val = val;
        this.left = left;
        this.right = right;
    }
}
