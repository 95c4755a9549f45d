using Loom.Content;

namespace MistyHarbour.Editor;

/// <summary>
/// The speaker settings the developer routine <see cref="EditorDeveloperRoutines.TestInject"/> writes into
/// dialogue nodes, by role name. A field left out (none) keeps the node's own value.
/// </summary>
public sealed class SpeakerStyleTable : DataAsset
{
    public List<SpeakerStyle> styles = new();

    public SpeakerStyle? Find(string? role) =>
        role == null ? null : styles.Find(s => s.roles.Contains(role, StringComparer.Ordinal));
}

/// <summary>One row of <see cref="SpeakerStyleTable"/>: the roles it covers and what it sets.</summary>
public sealed class SpeakerStyle
{
    public List<string> roles = new();
    public int rolePos;
    public string? color;
    public string? leftPortrait;
    public string? rightPortrait;
}
