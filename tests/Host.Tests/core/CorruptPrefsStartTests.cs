using System.Text;
using TestSupport;

namespace Host.Tests.core;

/// <summary>A preferences file that cannot be read costs its values, never the start of the host.</summary>
public class CorruptPrefsStartTests
{
    [Theory]
    [InlineData("{\"name\": {\"type\": \"string\", \"value\": \"\\ud800\"}}")]
    [InlineData("{\"name\": {\"type\": \"string\", \"value\": \"\u00ff\"}}")]
    public void The_headless_host_starts_keeps_a_corrupt_copy_and_begins_with_empty_prefs(string contents)
    {
        var data = Directory.CreateTempSubdirectory("corrupt-prefs").FullName;
        try
        {
            // U+00FF stands for a raw 0xFF byte: written as Latin-1, every other character is its own byte.
            var bytes = Encoding.Latin1.GetBytes(contents);
            File.WriteAllBytes(Path.Combine(data, "prefs.json"), bytes);

            var (exitCode, output) = HostProcess.Run("--headless", "--frames", "3", "--data", data);

            Assert.True(exitCode == 0, output);
            Assert.Contains("is corrupt", output);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(data, "prefs.json.corrupt")));
            var prefs = Engine.PrefsStore.Open(data);
            Assert.False(prefs.HasKey("name"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
