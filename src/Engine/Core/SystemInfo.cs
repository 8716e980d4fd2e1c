using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What the device says about itself. Tests set their own values (null: the machine's again).</summary>
public static class SystemInfo
{
    private static string? nameOverride;
    private static string? modelOverride;

    /// <summary>The name the user gave the machine.</summary>
    [AllowNull]
    public static string deviceName
    {
        get => nameOverride ?? Environment.MachineName;
        set => nameOverride = value;
    }

    /// <summary>The operating system's description of the device, such as "Linux 6.8.0 #1 SMP".</summary>
    [AllowNull]
    public static string deviceModel
    {
        get => modelOverride ?? RuntimeInformation.OSDescription;
        set => modelOverride = value;
    }

    /// <summary>Instanced draws are always available: the engine splits them into draws it can make.</summary>
    public static bool supportsInstancing => true;
}
