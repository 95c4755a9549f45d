namespace MistyHarbour.Story.Stage;

/// <summary>Marks a page content that ends the run on an ending screen; a stage scene showing it is an ending scene.</summary>
public interface IEndingScreen
{
}
