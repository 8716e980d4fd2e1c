using System.Text.Json.Serialization;

namespace Utils.JsonUtils;

/// <summary>
/// Wraps a dictionary so that a JSON serialiser writes and reads it as parallel lists <c>{"keys": [...], "values": [...]}</c>.
/// The lists are rebuilt from the dictionary before writing; after reading, the dictionary is rebuilt from as many pairs as
/// the shorter list holds. A key listed twice fails the read with the dictionary's duplicate-key error.
/// </summary>
public class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    [JsonInclude]
    public List<TKey> keys = new();

    [JsonInclude]
    public List<TValue> values = new();

    [JsonIgnore]
    public Dictionary<TKey, TValue> target;

    public Serialization(Dictionary<TKey, TValue> target) => this.target = target;

    [JsonConstructor]
    private Serialization()
        : this(new Dictionary<TKey, TValue>())
    {
    }

    public Dictionary<TKey, TValue> ToDictionary() => target;

    public void OnBeforeSerialize()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    public void OnAfterDeserialize()
    {
        var count = Math.Min(keys.Count, values.Count);
        target = new Dictionary<TKey, TValue>(count);
        for (var i = 0; i < count; i++)
            target.Add(keys[i], values[i]);
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}
