using System.Text.Json.Serialization;

namespace Utils.JsonUtils;

/// <summary>Wraps a list so that a JSON serialiser writes and reads it as the object <c>{"target": [...]}</c>.</summary>
public class Serialization<T>
{
    [JsonInclude]
    public List<T> target;

    public Serialization(List<T> target) => this.target = target;

    [JsonConstructor]
    private Serialization()
        : this(new List<T>())
    {
    }

    public List<T> ToList() => target;
}
