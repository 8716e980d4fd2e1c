using Lunet;

/// <summary>
/// The application core's helpers that the scripts reach under "CS", and the engine-object extension operations they
/// call as methods of the engine types. Registered before any script runs.
/// </summary>
internal static class CoreScriptClasses
{
    public static void Register()
    {
        LuaRegistry.Register(typeof(StringUtls),
            nameof(StringUtls.GetMD5), nameof(StringUtls.GetFormattedSeperatorNum), nameof(StringUtls.GetFormattedInt),
            nameof(StringUtls.GetFormattedLong), nameof(StringUtls.GetFormattedStr), nameof(StringUtls.GenerateRandomStr),
            nameof(StringUtls.FormatDBString), nameof(StringUtls.ConvertToRomanFromInt), nameof(StringUtls.SplitString),
            nameof(StringUtls.FormatStringMaxLength), nameof(StringUtls.S2Sec), nameof(StringUtls.TryParseInt));
        LuaRegistry.Register(typeof(EngineExtension),
            nameof(EngineExtension.ToSingle), nameof(EngineExtension.SafeSetActiveSelf), nameof(EngineExtension.SafeSetComponentActiveSelf));
        LuaRegistry.RegisterExtensionMethods(typeof(EngineExtension));
        LuaRegistry.Register(typeof(ImageUtils));
        // The sample content logs through the host's switched log like host code does.
        LuaRegistry.Register(typeof(Log));
        LuaRegistry.Register(typeof(ProfilingUtils));
    }
}
