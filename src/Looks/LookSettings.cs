using MistyHarbour.Story.State;

namespace MistyHarbour.Looks;

/// <summary>
/// The store values a look opens with, from the desktop's "--set KEY=VALUE" options: each is applied as the
/// story's result "KEY = VALUE" is (a plain invariant number is a float, anything else a string).
/// </summary>
public static class LookSettings
{
    public const string OptionName = "--set";

    /// <summary>The result one "KEY=VALUE" word stands for; an error naming the option for a word without a key.</summary>
    public static Result Parse(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var equals = word.IndexOf('=', StringComparison.Ordinal);
        var key = equals > 0 ? word[..equals].Trim() : "";
        if (key.Length == 0)
            throw new ArgumentException(OptionName + " takes KEY=VALUE, not " + word);
        return new Result(key, "=", word[(equals + 1)..].Trim());
    }

    /// <summary>A fresh store of a look with the hero playing and the values set on it, in their order.</summary>
    public static PlayerData Store(IEnumerable<Result> settings)
    {
        var store = RoomLook.HeroStore();
        foreach (var setting in settings)
            store.ApplyResult(setting);
        return store;
    }
}
