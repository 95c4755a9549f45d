namespace MistyHarbour.Core;

/// <summary>A mutable box shared by reference: a routine and a callback both see every change of its value.</summary>
public sealed class DataHolder<T>
{
    public T data = default!;

    public DataHolder()
    {
    }

    public DataHolder(T data) => this.data = data;
}

/// <summary>A mutable box of two values shared by reference.</summary>
public sealed class DataHolder<T1, T2>
{
    public T1 data1 = default!;
    public T2 data2 = default!;
}
