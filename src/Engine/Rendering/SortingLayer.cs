namespace Engine;

/// <summary>The named sorting layers of 2D drawing; "Default" (id 0) always exists, other names get ids when first used.</summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly List<string> names = new() { DefaultName };

    public static int NameToID(string name)
    {
        if (string.IsNullOrEmpty(name))
            return 0;
        var id = names.IndexOf(name);
        if (id >= 0)
            return id;
        names.Add(name);
        return names.Count - 1;
    }

    public static string IDToName(int id) => (uint)id < (uint)names.Count ? names[id] : "";

    public static bool IsValid(int id) => (uint)id < (uint)names.Count;
}
