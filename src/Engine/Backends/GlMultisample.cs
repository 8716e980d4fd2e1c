using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Multisampled framebuffers, which rlgl does not make: renderbuffers of several samples per pixel, taken from the GL
/// driver of the window's context, and their resolve into a plain framebuffer. Without a window or the driver's entry
/// points, <see cref="maxSamples"/> is 1 and nothing here is used.
/// </summary>
internal static unsafe class GlMultisample
{
    private const int MaxSamplesQuery = 0x8D57;
    private const int RenderbufferTarget = 0x8D41;
    private const int FramebufferTarget = 0x8D40;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorAttachment0 = 0x8CE0;
    private const int DepthAttachment = 0x8D00;
    private const int Rgba8 = 0x8058;
    private const int Rgba16F = 0x881A;
    private const int Depth24 = 0x81A6;
    private const int ColorBufferBit = 0x4000;

    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, uint, void> bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    public static int maxSamples { get; private set; } = 1;

    /// <summary>Whether framebuffers can be copied by the driver (<see cref="Copy"/>), which needs the same entry points.</summary>
    public static bool canCopy => bindFramebuffer != null && blitFramebuffer != null;

    /// <summary>Takes the entry points from the window's context; call once the window is open.</summary>
    public static void Load()
    {
        maxSamples = 1;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookUp) || !NativeLibrary.TryGetExport(gl, "glGetIntegerv", out var getInteger))
            return;
        var procedure = (delegate* unmanaged<byte*, nint>)lookUp;
        nint Find(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* text = bytes)
                return procedure(text);
        }
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Find("glFramebufferRenderbuffer");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glBindFramebuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find("glBlitFramebuffer");
        if (genRenderbuffers == null || deleteRenderbuffers == null || bindRenderbuffer == null || renderbufferStorageMultisample == null
            || framebufferRenderbuffer == null || bindFramebuffer == null || blitFramebuffer == null)
            return;
        var samples = 1;
        ((delegate* unmanaged<int, int*, void>)getInteger)(MaxSamplesQuery, &samples);
        maxSamples = Math.Max(1, samples);
    }

    /// <summary>Attaches a colour (half-float or RGBA8) and, when asked, a depth renderbuffer of the samples to the bound framebuffer.</summary>
    public static (uint color, uint depth) Attach(int width, int height, int samples, bool halfFloat, bool withDepth)
    {
        var color = Renderbuffer(width, height, samples, halfFloat ? Rgba16F : Rgba8, ColorAttachment0);
        var depth = withDepth ? Renderbuffer(width, height, samples, Depth24, DepthAttachment) : 0u;
        return (color, depth);
    }

    private static uint Renderbuffer(int width, int height, int samples, int format, int attachment)
    {
        uint buffer;
        genRenderbuffers(1, &buffer);
        bindRenderbuffer(RenderbufferTarget, buffer);
        renderbufferStorageMultisample(RenderbufferTarget, samples, format, width, height);
        framebufferRenderbuffer(FramebufferTarget, attachment, RenderbufferTarget, buffer);
        bindRenderbuffer(RenderbufferTarget, 0);
        return buffer;
    }

    public static void Delete(uint buffer)
    {
        if (buffer != 0)
            deleteRenderbuffers(1, &buffer);
    }

    /// <summary>Copies the multisampled framebuffer's colour into the plain one, averaging each pixel's samples.</summary>
    public static void Resolve(uint multisampled, uint resolved, int width, int height) => Copy(multisampled, 0, resolved, 0, width, height);

    /// <summary>
    /// Copies the colour of one framebuffer (0: the window's) into another, texel for texel, at a height in the destination;
    /// the driver copies memory where the formats agree, with no draw. Alpha is copied too: no write mask applies.
    /// </summary>
    public static void Copy(uint from, int fromY, uint into, int intoY, int width, int height)
    {
        const int Nearest = 0x2600;
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, into);
        blitFramebuffer(0, fromY, width, fromY + height, 0, intoY, width, intoY + height, ColorBufferBit, Nearest);
        bindFramebuffer(FramebufferTarget, 0);
    }
}
