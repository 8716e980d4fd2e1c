using Engine;

namespace Host.Tests.core.Localization;

[Collection(EngineCollection.Name)]
public sealed class LocalizationProxyTests : IDisposable
{
    private readonly DirectoryInfo resources = Directory.CreateTempSubdirectory("launcher-texts-");

    public void Dispose()
    {
        Resources.folder = null;
        resources.Delete(true);
    }

    public static TheoryData<int> UpdateTexts => new() { 8, 10, 11, 16, 18, 19, 22, 23, 24, 25, 26, 27, 28 };

    [Theory]
    [MemberData(nameof(UpdateTexts))]
    public void The_packaged_language_resource_has_an_english_text_for_each_launcher_text(int id) =>
        Assert.NotEmpty(LocalizationProxy.Instance.GetInnerLanguage(id));

    [Theory]
    [InlineData("""{"en":{"25":"Retry"}}""", 25, "Retry")]
    [InlineData("""{"en":{"25":"Retry"}}""", 99, "")]
    [InlineData("""{"fr":{"25":"Réessayer"}}""", 25, "")]
    [InlineData("not json", 25, "")]
    public void A_missing_number_or_resource_reads_as_empty(string table, int id, string text)
    {
        Resources.folder = resources.FullName;
        File.WriteAllText(Path.Combine(resources.FullName, "Language.json"), table);

        Assert.Equal(text, LocalizationProxy.Instance.GetInnerLanguage(id));
    }

    [Fact]
    public void No_resource_reads_as_empty()
    {
        Resources.folder = resources.FullName;

        Assert.Equal("", LocalizationProxy.Instance.GetInnerLanguage(25));
    }
}
