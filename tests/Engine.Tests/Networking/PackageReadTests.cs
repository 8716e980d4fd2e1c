using Engine.Networking;
using TestSupport;

namespace Engine.Tests.Networking;

/// <summary>Package reads serve the app's folders and the data folder, and nothing else the process could read.</summary>
[Collection(EngineCollection.Name)]
public sealed class PackageReadTests : IDisposable
{
    private const string Outside = "the path is outside the package and data folders: ";

    private readonly string appFolder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "package-" + Guid.NewGuid().ToString("N"))).FullName;
    private readonly string dataFolder = Directory.CreateTempSubdirectory("package-data").FullName;
    private readonly string elsewhere = Directory.CreateTempSubdirectory("package-elsewhere").FullName;

    public PackageReadTests()
    {
        Application.SetDataPath(dataFolder);
        File.WriteAllText(Path.Combine(appFolder, "in-package.txt"), "package");
        File.WriteAllText(Path.Combine(dataFolder, "in-data.txt"), "data");
        File.WriteAllText(Path.Combine(elsewhere, "secret.txt"), "secret");
        Directory.CreateSymbolicLink(Path.Combine(dataFolder, "out"), elsewhere);
    }

    public void Dispose()
    {
        Application.SetDataPath(null);
        Directory.Delete(appFolder, true);
        Directory.Delete(dataFolder, true);
        Directory.Delete(elsewhere, true);
    }

    public static TheoryData<string, string> Served() => new()
    {
        { "app", "in-package.txt" },
        { "data", "in-data.txt" },
        { "app", "../" + Path.GetFileName(typeof(WebRequest).Assembly.Location) },
    };

    [Theory]
    [MemberData(nameof(Served))]
    public void Files_of_the_package_beside_the_executable_and_in_the_data_folder_are_read(string where, string name)
    {
        var path = Path.Combine(where == "app" ? appFolder : dataFolder, name);

        using var request = Run(WebRequest.Get("file://" + path));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(File.ReadAllBytes(path), request.downloadHandler!.data);
    }

    public static TheoryData<string> Refused() => new()
    {
        "/etc/hostname",
        "file:///etc/hostname",
        "../../x",
        "file://../../x",
        "data/../../x",
        "data/out/secret.txt",
        "file://data/out/secret.txt",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Paths_outside_the_folders_fail_and_read_nothing(string url)
    {
        url = url.Replace("data/", dataFolder + "/");
        var target = Path.Combine(dataFolder, "copy.txt");

        using var request = Run(new WebRequest(url, WebRequest.kHttpVerbGET, new DownloadHandlerFile(target)));

        Assert.True(request.isNetworkError);
        Assert.StartsWith(Outside, request.error);
        Assert.Equal(0ul, request.downloadedBytes);
        Assert.False(File.Exists(target));
    }

    private static WebRequest Run(WebRequest request)
    {
        Assert.True(request.SendWebRequest().Wait(TimeSpan.FromSeconds(30)));
        return request;
    }
}
