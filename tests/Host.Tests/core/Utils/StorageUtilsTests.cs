using Engine;
using Utils;

namespace Host.Tests.core.Utils;

[Collection("log")]
public sealed class StorageUtilsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"host-tests-storage-{Environment.ProcessId}");

    public StorageUtilsTests()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        PlayerPrefs.Open(folder);
    }

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Booleans_are_stored_as_one_and_zero_and_any_other_integer_reads_as_true()
    {
        StorageUtils.SetBool("music", true);
        Assert.True(StorageUtils.GetBool("music"));
        Assert.Equal(1, PlayerPrefs.GetInt("music"));
        StorageUtils.SetBool("music", false);
        Assert.Equal(0, PlayerPrefs.GetInt("music"));
        PlayerPrefs.SetInt("two", 2);
        Assert.True(StorageUtils.GetBool("two"));
        Assert.False(StorageUtils.GetBool("missing"));
        Assert.True(StorageUtils.GetBool("missing", true));
        Assert.False(StorageUtils.GetBool("music", true));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_absent_or_empty_key_is_never_written_and_reads_as_the_default(string? key)
    {
        StorageUtils.SetString(key, "x");
        StorageUtils.SetFloat(key, 1f);
        StorageUtils.SetBool(key, true);
        Assert.False(StorageUtils.HasKey(key));
        Assert.False(PlayerPrefs.HasKey(""));
        Assert.Equal("fallback", StorageUtils.GetString(key, "fallback"));
        Assert.Equal(2.5f, StorageUtils.GetFloat(key, 2.5f));
        Assert.False(StorageUtils.GetBool(key));
        Assert.False(StorageUtils.GetBool(key, true));
    }

    [Fact]
    public void Texts_and_numbers_are_kept_under_their_exact_keys_until_the_store_saves()
    {
        StorageUtils.SetString("Lang", "fr");
        StorageUtils.SetFloat("volume", 0.75f);
        Assert.True(StorageUtils.HasKey("Lang"));
        Assert.False(StorageUtils.HasKey("lang"));
        Assert.Equal("fr", StorageUtils.GetString("Lang", ""));
        Assert.Equal(0.75f, StorageUtils.GetFloat("volume", 0f));
        Assert.Equal("none", StorageUtils.GetString("other", "none"));
        Assert.Empty(Directory.GetFiles(folder));
    }
}
