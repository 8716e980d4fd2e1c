using System.Text;
using System.Text.RegularExpressions;

namespace Host.Tests.platform;

/// <summary>The parts of a multipart/form-data body, split at the boundary its content type names.</summary>
internal static partial class MultipartBody
{
    public sealed record Part(string Name, string FileName, string ContentType, byte[] Content);

    public static IReadOnlyList<Part> Parse(string contentType, byte[] body)
    {
        var boundary = Boundary().Match(contentType);
        Assert.True(boundary.Success, "no boundary in " + contentType);
        // Latin-1 keeps every byte as one character, so the contents come back unchanged.
        var text = Encoding.Latin1.GetString(body);
        var delimiter = "--" + boundary.Groups[1].Value;
        return text.Split(delimiter).Skip(1).Where(chunk => !chunk.StartsWith("--", StringComparison.Ordinal)).Select(ReadPart).ToArray();
    }

    private static Part ReadPart(string chunk)
    {
        var headerEnd = chunk.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var headers = chunk[..headerEnd];
        var content = chunk[(headerEnd + 4)..^2];
        return new Part(
            Header(DispositionName(), headers),
            Header(DispositionFileName(), headers),
            Header(ContentTypeHeader(), headers),
            Encoding.Latin1.GetBytes(content));
    }

    private static string Header(Regex pattern, string headers) => pattern.Match(headers) is { Success: true } match ? match.Groups[1].Value : "";

    [GeneratedRegex("boundary=\"?([^\";]+)\"?")]
    private static partial Regex Boundary();

    [GeneratedRegex("[; ]name=\"?([^\";\r]+)\"?")]
    private static partial Regex DispositionName();

    [GeneratedRegex("[; ]filename=\"?([^\";\r]+)\"?")]
    private static partial Regex DispositionFileName();

    [GeneratedRegex("(?im)^Content-Type: *([^\r;]+)")]
    private static partial Regex ContentTypeHeader();
}
