using System.Net.Http.Headers;

namespace Engine.Networking;

/// <summary>A form for POST requests: text fields, and binary fields that make it a multipart form.</summary>
public class WebForm
{
    private readonly List<(string Name, string Value)> fields = new();
    private readonly List<(string Name, byte[] Data, string FileName, string MimeType)> files = new();

    public void AddField(string fieldName, string value) => fields.Add((fieldName, value));

    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null) =>
        files.Add((fieldName, contents, fileName ?? fieldName + ".dat", mimeType ?? "application/octet-stream"));

    public IReadOnlyList<(string Name, string Value)> Fields => fields;

    internal HttpContent CreateContent()
    {
        if (files.Count == 0)
            return new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        var multipart = new MultipartFormDataContent();
        foreach (var (name, value) in fields)
            multipart.Add(new StringContent(value), name);
        foreach (var (name, data, fileName, mimeType) in files)
        {
            var part = new ByteArrayContent(data);
            part.Headers.ContentType = new MediaTypeHeaderValue(mimeType);
            multipart.Add(part, name, fileName);
        }
        return multipart;
    }
}
