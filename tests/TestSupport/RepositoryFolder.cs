namespace TestSupport;

/// <summary>The checkout the tests run from, found by its solution file above the test binaries.</summary>
public static class RepositoryFolder
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Host.slnx")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException("the repository root (Host.slnx) is not above " + AppContext.BaseDirectory);
    }
}
