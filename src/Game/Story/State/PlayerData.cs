using System.Globalization;
using MistyHarbour.Core;

namespace MistyHarbour.Story.State;

/// <summary>
/// The run's whole game state: ordered float entries and ordered string entries under plain keys. Reading a
/// missing key creates it with the default; writes raise <see cref="EventDefine.PlayerDataSeted"/> with the key,
/// then <see cref="OnDataChange"/>. Its JSON body is the content of every save file.
/// </summary>
public sealed partial class PlayerData
{
    public List<FloatData> floatDataList = new();
    public List<StringData> stringDataList = new();

    /// <summary>Raised after writes; never saved.</summary>
    public event Action? OnDataChange;

    /// <summary>How many handlers the change callback holds.</summary>
    public int DataChangeHandlerCount => OnDataChange?.GetInvocationList().Length ?? 0;

    // ---- float entries ----

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            MGLogger.LogError("Invalid key=" + key);
            return defaultValue;
        }
        return InitFloatData(key, defaultValue).value;
    }

    public float SetFloat(string key, float value)
    {
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "SetFloat:{0}={1}", key, value));
        if (string.IsNullOrWhiteSpace(key))
        {
            MGLogger.LogError("Invalid key=" + key);
            return value;
        }
        InitFloatData(key, value).value = value;
        Fire(key);
        return value;
    }

    public float AddFloat(string key, float delta)
    {
        var entry = InitFloatData(key, 0f);
        entry.value += delta;
        Loom.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} => {1}", key, entry.value));
        Fire(key);
        return entry.value;
    }

    public bool GetBool(string key, bool defaultValue = false) => InitFloatData(key, defaultValue ? 1f : 0f).value > 0f;

    public void SetBool(string key, bool value) => SetFloat(key, value ? 1f : 0f);

    /// <summary>Sets every entry of the key to 0; the entries stay.</summary>
    public void DeleteFloat(string key)
    {
        for (var i = floatDataList.Count - 1; i >= 0; i--)
        {
            if (floatDataList[i].key == key)
                floatDataList[i].value = 0f;
        }
    }

    public bool HasFloatKey(string key) => floatDataList.Exists(d => d.key == key);

    // ---- string entries ----

    public string GetString(string key, string defaultValue = "") => InitStringData(key, defaultValue).value;

    public void SetString(string key, string? value)
    {
        value ??= "";
        Loom.Log.Info("SetString:" + key + "=" + value);
        InitStringData(key, value).value = value;
        Fire(key);
    }

    /// <summary>Appends an element to the ";"-joined list held by the key.</summary>
    public void AppendString(string key, string element)
    {
        var entry = InitStringData(key, "");
        entry.value = string.IsNullOrWhiteSpace(entry.value) ? element : entry.value + ";" + element;
        Loom.Log.Info("AppendString:" + key + "=" + element);
        Fire(key);
    }

    public string GetFirstString(string key) => InitStringData(key, "").value.Split(';')[0];

    public void RemoveFirstString(string key)
    {
        var entry = InitStringData(key, "");
        var at = entry.value.IndexOf(';');
        entry.value = at < 0 ? "" : entry.value[(at + 1)..];
        OnDataChange?.Invoke();
    }

    public bool HasStringKey(string key) => stringDataList.Exists(d => d.key == key);

    // ---- whole store ----

    /// <summary>Calls back once per float entry present when the walk starts; entries made meanwhile are not visited.</summary>
    public void ForeachFloatData(Action<string, float> callback)
    {
        foreach (var entry in floatDataList.ToArray())
            callback(entry.key, entry.value);
    }

    /// <summary>Calls back once per string entry present when the walk starts; entries made meanwhile are not visited.</summary>
    public void ForeachStringData(Action<string, string> callback)
    {
        foreach (var entry in stringDataList.ToArray())
            callback(entry.key, entry.value);
    }

    public void Clear()
    {
        floatDataList.Clear();
        stringDataList.Clear();
    }

    /// <summary>Replaces the entries by clones of the other store's. Copying a store onto itself keeps it as it is.</summary>
    public PlayerData CopyFrom(PlayerData other)
    {
        if (!ReferenceEquals(other, this))
        {
            var floats = other.floatDataList.Select(d => d.Clone()).ToList();
            var strings = other.stringDataList.Select(d => d.Clone()).ToList();
            Clear();
            floatDataList.AddRange(floats);
            stringDataList.AddRange(strings);
        }
        OnDataChange?.Invoke();
        return this;
    }

    internal FloatData InitFloatData(string key, float defaultValue)
    {
        foreach (var entry in floatDataList)
        {
            if (entry.key == key)
                return entry;
        }
        var created = new FloatData(key, defaultValue);
        floatDataList.Add(created);
        return created;
    }

    internal StringData InitStringData(string key, string defaultValue)
    {
        foreach (var entry in stringDataList)
        {
            if (entry.key == key)
                return entry;
        }
        var created = new StringData(key, defaultValue);
        stringDataList.Add(created);
        return created;
    }

    private void Fire(string key)
    {
        EventCenter.Fire(EventDefine.PlayerDataSeted, key);
        OnDataChange?.Invoke();
    }
}
