namespace Loom.Content;

/// <summary>A text file from a bundle: its bytes and their UTF-8 reading (a leading byte-order mark dropped).</summary>
public sealed class TextAsset
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => text ??= ContentJson.Decode(Bytes);

    public override string ToString() => Text;
}
