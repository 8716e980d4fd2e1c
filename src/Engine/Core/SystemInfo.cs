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

    /// <summary>What a window's graphics driver reports (samples: the most per pixel a render target can take); headless runs answer as a null device.</summary>
    public sealed record GraphicsDevice(string name, string version, int maxTextureSize, int maxSamples = 1);

    private static readonly GraphicsDevice NullDevice = new("Null Device", "NULL 1.0 [1.0]", 16384);
    private static GraphicsDevice? device;

    public static string graphicsDeviceName => (device ?? NullDevice).name;

    /// <summary>The driver's version text, such as "4.5 (Core Profile) Mesa 22.3.6".</summary>
    public static string graphicsDeviceVersion => (device ?? NullDevice).version;

    public static int maxTextureSize => (device ?? NullDevice).maxTextureSize;

    /// <summary>The most samples per pixel a multisampled render target can take; 1 where the device draws none.</summary>
    public static int maxRenderTargetSamples => (device ?? NullDevice).maxSamples;

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>Memory the process may use, in megabytes.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Every render texture format can be made: those the GPU lacks fall back (11-11-10 float to half float, 565 to RGBA8).</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => Enum.IsDefined(format);

    /// <summary>Set by a backend that opened a window (null when it closes).</summary>
    internal static void SetGraphicsDevice(GraphicsDevice? reported) => device = reported;

    /// <summary>
    /// Instanced draws are available unless set otherwise: the engine splits them into draws it can make. Settable, as a
    /// device without instancing would answer, for the code that draws one by one then.
    /// </summary>
    public static bool supportsInstancing { get; set; } = true;
}
