using Loom.Graphics;

namespace MistyHarbour.Pages.Chat;

/// <summary>
/// The pictures the chat data draws its contacts with (a conversation by its name, a message by its speaker's): a
/// contact drawn with two pictures, or a picture drawn for two contacts, is a fault.
/// </summary>
public sealed class ContactPictures
{
    private readonly SortedDictionary<string, SortedSet<string>> picturesOf = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, SortedSet<string>> contactsOf = new(StringComparer.Ordinal);

    public void Add(string? contact, Sprite? picture)
    {
        if (string.IsNullOrWhiteSpace(contact) || picture == null || string.IsNullOrEmpty(picture.Name))
            return;
        Of(picturesOf, contact).Add(picture.Name);
        Of(contactsOf, picture.Name).Add(contact);
    }

    public void Check(Action<string> fault)
    {
        foreach (var (contact, pictures) in picturesOf.Where(p => p.Value.Count > 1))
            fault("the contact \"" + contact + "\" is drawn with several pictures: " + string.Join(", ", pictures));
        foreach (var (picture, contacts) in contactsOf.Where(c => c.Value.Count > 1))
            fault("the picture \"" + picture + "\" is drawn for several contacts: " + string.Join(", ", contacts));
    }

    private static SortedSet<string> Of(SortedDictionary<string, SortedSet<string>> map, string key)
    {
        if (!map.TryGetValue(key, out var set))
            map[key] = set = new SortedSet<string>(StringComparer.Ordinal);
        return set;
    }
}
