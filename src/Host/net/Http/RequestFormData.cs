using Engine.Networking;

/// <summary>The text fields of a form post over the alternative client queue; the first value of a name stands.</summary>
public class RequestFormData
{
    private readonly Dictionary<string, string> _formData = new();

    public static RequestFormData Create(WebForm? wwwForm) => new();

    /// <summary>Adds the pair unless the name is taken or the name or the value is empty.</summary>
    public void AddField(string filedName, string value)
    {
        if (string.IsNullOrEmpty(filedName) || string.IsNullOrEmpty(value) || _formData.ContainsKey(filedName))
            return;
        _formData.Add(filedName, value);
    }

    public void AddFieldExt(string fieldName, string fieldValue) => AddField(fieldName, fieldValue);

    public Dictionary<string, string> GetFormData() => _formData;
}
