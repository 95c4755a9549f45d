using Loom;
using Loom.UI;

namespace MistyHarbour.Editor;

/// <summary>A dropdown bound to one enum value of a record: its entries are the values' texts, a choice writes the value.</summary>
public sealed class EnumDropDown : Component
{
    public Dropdown? dropDown;

    /// <summary>The current binding; none before the first <c>Init</c>.</summary>
    public EnumCtrlData? enumCtrlData;

    /// <summary>A binding of the dropdown: the entry texts, and what a chosen position does.</summary>
    public class EnumCtrlData
    {
        public List<string>? strArr;

        public virtual void OnIndexChange(int index)
        {
        }

        public virtual void Dispose()
        {
        }
    }

    /// <summary>A binding to values of <typeparamref name="T"/>, parallel to the texts.</summary>
    public sealed class EnumCtrlData<T> : EnumCtrlData
    {
        public List<T>? enumArr;
        public Func<T>? getter;
        public Action<T>? setter;

        public override void OnIndexChange(int index)
        {
            if (setter != null && enumArr != null && index >= 0 && index < enumArr.Count)
                setter(enumArr[index]);
        }

        public override void Dispose()
        {
            strArr = null;
            enumArr = null;
            getter = null;
            setter = null;
        }
    }

    /// <summary>Every value of the enum in ascending order, each shown as <paramref name="convertFunc"/> gives it.</summary>
    public void Init<T>(Func<T, string> convertFunc, Func<T> getter, Action<T> setter) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(convertFunc);
        var values = Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Init(values, values.Select(convertFunc).ToList(), getter, setter);
    }

    /// <summary>The dictionary's keys as values, its values as texts.</summary>
    public void Init<T>(IReadOnlyDictionary<T, string> dictionary, Func<T> getter, Action<T> setter) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        Init(dictionary.Keys.ToList(), dictionary.Values.ToList(), getter, setter);
    }

    public void Init<T>(IReadOnlyList<T>? values, IReadOnlyList<string>? texts, Func<T>? getter, Action<T>? setter)
    {
        enumCtrlData?.Dispose();
        if (values == null || texts == null || getter == null || setter == null)
            Log.Error("param cant be null");
        values ??= [];
        texts ??= [];
        if (values.Count != texts.Count)
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "enumArr.Length({0}) != strArr.Length({1})", values.Count, texts.Count));
        enumCtrlData = new EnumCtrlData<T> { strArr = texts.ToList(), enumArr = values.ToList(), getter = getter, setter = setter };
        if (dropDown == null)
            return;
        dropDown.OnValueChanged.RemoveListener(OnValueChange);
        dropDown.OnValueChanged.AddListener(OnValueChange);
        dropDown.ClearOptions();
        dropDown.AddOptions(texts);
        var position = 0;
        if (getter != null)
        {
            var current = getter();
            var found = values.ToList().FindIndex(v => EqualityComparer<T>.Default.Equals(v, current));
            position = Math.Max(0, found);
        }
        dropDown.SetValueWithoutNotify(position);
        dropDown.RefreshShownValue();
    }

    public void RemoveAllListeners() => dropDown?.OnValueChanged.RemoveAllListeners();

    public Dropdown? GetDropdown() => dropDown;

    public void OnValueChange(int index) => enumCtrlData?.OnIndexChange(index);
}
