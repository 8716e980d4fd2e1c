namespace MavScript;

/// <summary>The packed script archive: the body "l.ab" of scrambled chunks and its index "s.bytes".</summary>
public static class ScriptArchive
{
    public const string BodyFileName = "l.ab";
    public const string IndexFileName = "s.bytes";

    /// <summary>The index key of a module: the case-folding path hash of the name exactly as passed to require.</summary>
    public static uint ModuleKey(string moduleName) => RuntimeUtility.ConvertToHash(moduleName, true);
}
