using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// GLSL source work that needs no GPU: the source a keyword set compiles ("#version 330" and one #define per keyword) and the
/// uniforms it declares once those defines pick the #ifdef branches.
/// </summary>
internal static partial class ShaderSource
{
    public const string Version = "#version 330";

    public sealed record Declared(string type, string name, int arraySize);

    /// <summary>The source with its own #version line replaced by ours and the keywords defined after it.</summary>
    public static string WithKeywords(string source, IEnumerable<string> keywords)
    {
        var text = new StringBuilder(Version).Append('\n');
        foreach (var keyword in keywords)
            text.Append("#define ").Append(keyword).Append('\n');
        foreach (var line in source.Split('\n'))
        {
            if (!line.TrimStart().StartsWith("#version", StringComparison.Ordinal))
                text.Append(line).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The uniforms declared in the branches the defines leave in (#ifdef, #ifndef, #if defined, #else, #endif).</summary>
    public static List<Declared> Uniforms(string source)
    {
        var defined = new HashSet<string>(StringComparer.Ordinal);
        var live = new Stack<(bool parentLive, bool taken)>();
        var on = true;
        var found = new List<Declared>();
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#'))
            {
                on = Directive(line, defined, live, on);
                continue;
            }
            if (!on)
                continue;
            foreach (Match match in UniformPattern().Matches(line))
            {
                var size = match.Groups[3].Success ? int.Parse(match.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
                found.Add(new Declared(match.Groups[1].Value, match.Groups[2].Value, size));
            }
        }
        return found;
    }

    private static bool Directive(string line, HashSet<string> defined, Stack<(bool parentLive, bool taken)> live, bool on)
    {
        var words = line[1..].Trim().Split([' ', '\t', '(', ')'], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
            return on;
        switch (words[0])
        {
            case "define" when on && words.Length > 1:
                defined.Add(words[1]);
                return on;
            case "ifdef" or "ifndef" or "if":
                var test = words[0] switch
                {
                    "ifdef" => words.Length > 1 && defined.Contains(words[1]),
                    "ifndef" => words.Length > 1 && !defined.Contains(words[1]),
                    _ => IfDefined(words, defined),
                };
                live.Push((on, test));
                return on && test;
            case "else" when live.Count > 0:
                var (parent, taken) = live.Pop();
                live.Push((parent, true));
                return parent && !taken;
            case "endif" when live.Count > 0:
                return live.Pop().parentLive;
            default:
                return on;
        }
    }

    /// <summary>"#if defined(X)" and "#if !defined(X)"; any other condition counts as true.</summary>
    private static bool IfDefined(string[] words, HashSet<string> defined)
    {
        if (words.Length >= 3 && words[1] == "defined")
            return defined.Contains(words[2]);
        if (words.Length >= 3 && words[1] == "!defined")
            return !defined.Contains(words[2]);
        return true;
    }

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*(?:\[\s*(\d+)\s*\])?\s*;")]
    private static partial Regex UniformPattern();
}
