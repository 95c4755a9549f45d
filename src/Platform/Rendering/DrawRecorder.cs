using System.Numerics;

namespace Loom.Rendering;

/// <summary>One recorded draw call, in order.</summary>
public abstract record DrawCall(Component Source);

public sealed record QuadCall(QuadDraw Quad) : DrawCall(Quad.Source);

public sealed record TrianglesCall(TriangleDraw Triangles) : DrawCall(Triangles.Source);

public sealed record TextCall(TextDraw Text) : DrawCall(Text.Source);

/// <summary>
/// A renderer that only records what it is asked to draw (headless tests, diagnostics). A recorder used frame
/// after frame keeps the calls that came out the same as last frame's at the same place, so recording a steady
/// picture allocates nothing.
/// </summary>
public sealed class DrawRecorder : IUIRenderer
{
    private readonly List<DrawCall> calls = new();
    private int recorded;

    /// <summary>The calls of the last frame (complete once <see cref="End"/> ran).</summary>
    public IReadOnlyList<DrawCall> Calls => calls;

    public Vector2 LogicalSize { get; private set; }

    public void Begin(Vector2 logicalSize)
    {
        recorded = 0;
        LogicalSize = logicalSize;
    }

    public void DrawQuad(in QuadDraw quad)
    {
        if (Next() is QuadCall last && last.Quad == quad)
            Keep();
        else
            Put(new QuadCall(quad));
    }

    public void DrawTriangles(in TriangleDraw triangles)
    {
        if (Next() is TrianglesCall last && last.Triangles == triangles)
            Keep();
        else
            Put(new TrianglesCall(triangles));
    }

    public void DrawText(in TextDraw text)
    {
        if (Next() is TextCall last && last.Text == text)
            Keep();
        else
            Put(new TextCall(text));
    }

    public void End()
    {
        if (recorded < calls.Count)
            calls.RemoveRange(recorded, calls.Count - recorded);
    }

    /// <summary>Last frame's call at the place the next call goes, if any.</summary>
    private DrawCall? Next() => recorded < calls.Count ? calls[recorded] : null;

    private void Keep() => recorded++;

    private void Put(DrawCall call)
    {
        if (recorded < calls.Count)
            calls[recorded] = call;
        else
            calls.Add(call);
        recorded++;
    }

    /// <summary>
    /// The texts drawn, in drawing order, one entry per label (its runs joined; lines joined by "\n"; spaces at
    /// the ends of lines dropped; labels that drew only spaces left out).
    /// </summary>
    public List<string> VisibleTexts() => RawTexts()
        .Select(t => string.Join('\n', t.Split('\n').Select(line => line.TrimEnd())))
        .Where(t => t.Trim().Length > 0)
        .ToList();

    private List<string> RawTexts()
    {
        var result = new List<string>();
        Component? current = null;
        var currentGroup = 0;
        var sb = new System.Text.StringBuilder();
        var lastLine = -1;
        foreach (var call in calls)
        {
            if (call is not TextCall t)
                continue;
            if (!ReferenceEquals(t.Source, current) || t.Text.Group != currentGroup)
            {
                if (current != null)
                    result.Add(sb.ToString());
                sb.Clear();
                current = t.Source;
                currentGroup = t.Text.Group;
                lastLine = -1;
            }
            else if (lastLine >= 0 && t.Text.Line != lastLine)
            {
                sb.Append('\n');
            }
            sb.Append(t.Text.Text);
            lastLine = t.Text.Line;
        }
        if (current != null)
            result.Add(sb.ToString());
        return result;
    }
}
