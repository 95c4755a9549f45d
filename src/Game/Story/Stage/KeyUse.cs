namespace MistyHarbour.Story.Stage;

/// <summary>One place of the content that writes or reads a player-state key.</summary>
public readonly record struct KeyUse(string Asset, string Key);
