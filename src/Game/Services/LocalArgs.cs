namespace MV.Avg;

/// <summary>One localised argument of a label: a text key (none: the first parameter is used literally) and its parameters.</summary>
[Serializable]
public sealed class LocalArgs
{
    public string? key;

    public string?[]? paramArr;
}
