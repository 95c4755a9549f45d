namespace MistyHarbour.Pages;

/// <summary>The cleared screen between runs: shows its template and finishes at once.</summary>
public sealed class EmptyView : PageView
{
}
