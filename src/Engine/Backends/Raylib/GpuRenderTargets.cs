using Raylib_cs;

namespace Engine;

/// <summary>
/// The framebuffers of render textures for one window: RGBA8, half-float for HDR formats (11-11-10 float falls back to it, 565
/// to RGBA8), depth textures for depth formats; made when first drawn into or sampled, freed when destroyed or collected.
/// </summary>
internal sealed class GpuRenderTargets : IDisposable
{
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int NearestFilter = 0x2600;
    private const int LinearFilter = 0x2601;

    public sealed class Target
    {
        public required GpuRenderTargets owner;
        public required WeakReference<RenderTexture> texture;
        public uint framebuffer;
        public uint color;
        public uint depth;
        // A multisampled target draws into renderbuffers of its own framebuffer and is resolved into the plain one to be sampled.
        public uint multisampledFramebuffer;
        public uint multisampledColor;
        public uint multisampledDepth;
        public int width;
        public int height;
        public int version;
        public long bytes;
        public bool mipmaps;
    }

    private readonly List<Target> targets = new();

    public long bytes
    {
        get
        {
            var total = 0L;
            foreach (var target in targets)
                total += target.bytes;
            return total;
        }
    }

    public Target Get(RenderTexture texture)
    {
        if (texture.backendData is Target target && target.owner == this)
        {
            if (target.version != texture.version || target.width != texture.width || target.height != texture.height)
            {
                Free(target);
                Make(target, texture);
            }
            return target;
        }
        target = new Target { owner = this, texture = new WeakReference<RenderTexture>(texture) };
        Make(target, texture);
        targets.Add(target);
        texture.backendData = target;
        return target;
    }

    /// <summary>The texture to sample: the colour, or the depth of a depth-only target.</summary>
    public uint SampledTexture(RenderTexture texture)
    {
        var target = Get(texture);
        return target.color != 0 ? target.color : target.depth;
    }

    /// <summary>Samples the target's colour by its nearest texel, or again as its filter mode says.</summary>
    public void SampleNearest(RenderTexture texture, bool nearest)
    {
        var target = Get(texture);
        if (target.color == 0)
            return;
        var filter = nearest || texture.filterMode == FilterMode.Point ? NearestFilter : LinearFilter;
        Rlgl.TextureParameters(target.color, MinFilter, filter);
        Rlgl.TextureParameters(target.color, MagFilter, filter);
    }

    /// <summary>The framebuffer draws go into: the multisampled one of a multisampled target.</summary>
    public static uint DrawnFramebuffer(Target target) => target.multisampledFramebuffer != 0 ? target.multisampledFramebuffer : target.framebuffer;

    /// <summary>Resolves a multisampled target and builds the mip chain of a target drawn into, when it asks for one.</summary>
    public static unsafe void AfterDrawing(Target target)
    {
        if (target.multisampledFramebuffer != 0)
            GlMultisample.Resolve(target.multisampledFramebuffer, target.framebuffer, target.width, target.height);
        if (!target.mipmaps || target.color == 0)
            return;
        var levels = 1;
        Rlgl.GenTextureMipmaps(target.color, target.width, target.height, PixelFormat.UncompressedR8G8B8A8, &levels);
    }

    public void Sweep()
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].texture.TryGetTarget(out var texture) && texture.IsAlive())
                continue;
            texture?.backendData = null;
            Free(targets[i]);
            targets.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var target in targets)
            Free(target);
        targets.Clear();
    }

    private static unsafe void Make(Target target, RenderTexture texture)
    {
        texture.Create();
        target.version = texture.version;
        target.width = texture.width;
        target.height = texture.height;
        target.mipmaps = texture.useMipMap;
        target.framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(target.framebuffer);
        var depthOnly = texture.format == RenderTextureFormat.Depth;
        if (!depthOnly)
        {
            var format = ColorFormat(texture.format);
            target.color = Rlgl.LoadTexture(null, texture.width, texture.height, format, 1);
            Rlgl.FramebufferAttach(target.framebuffer, target.color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            target.bytes += (long)texture.width * texture.height * (format == PixelFormat.UncompressedR8G8B8A8 ? 4 : 8);
            ApplySampling(target.color, texture);
        }
        if (depthOnly || texture.depth > 0)
        {
            // A depth target is sampled, so it needs a texture; a colour target's depth is only tested against.
            target.depth = Rlgl.LoadTextureDepth(texture.width, texture.height, !depthOnly);
            var kind = depthOnly ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer;
            Rlgl.FramebufferAttach(target.framebuffer, target.depth, FramebufferAttachType.Depth, kind, 0);
            target.bytes += (long)texture.width * texture.height * 4;
        }
        Rlgl.FramebufferComplete(target.framebuffer);
        Rlgl.DisableFramebuffer();
        if (!depthOnly && texture.antiAliasing > 1 && GlMultisample.maxSamples > 1)
            MakeMultisampled(target, texture);
    }

    private static void MakeMultisampled(Target target, RenderTexture texture)
    {
        var samples = Math.Min(texture.antiAliasing, GlMultisample.maxSamples);
        target.multisampledFramebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(target.multisampledFramebuffer);
        var halfFloat = ColorFormat(texture.format) != PixelFormat.UncompressedR8G8B8A8;
        (target.multisampledColor, target.multisampledDepth) = GlMultisample.Attach(texture.width, texture.height, samples, halfFloat, texture.depth > 0);
        target.bytes += (long)texture.width * texture.height * samples * ((halfFloat ? 8 : 4) + (texture.depth > 0 ? 4 : 0));
        Rlgl.FramebufferComplete(target.multisampledFramebuffer);
        Rlgl.DisableFramebuffer();
    }

    private static PixelFormat ColorFormat(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGBHalf or RenderTextureFormat.RGB111110Float => PixelFormat.UncompressedR16G16B16A16,
        _ => PixelFormat.UncompressedR8G8B8A8,
    };

    private static void ApplySampling(uint texture, RenderTexture source)
    {
        const int WrapS = 0x2802;
        const int WrapT = 0x2803;
        var filter = source.filterMode == FilterMode.Point ? NearestFilter : LinearFilter;
        var wrap = source.wrapModeU == TextureWrapMode.Repeat ? 0x2901 : 0x812F;
        Rlgl.TextureParameters(texture, MinFilter, filter);
        Rlgl.TextureParameters(texture, MagFilter, filter);
        Rlgl.TextureParameters(texture, WrapS, wrap);
        Rlgl.TextureParameters(texture, WrapT, wrap);
    }

    private static void Free(Target target)
    {
        // Unloading the framebuffer frees its depth attachment; the colour texture goes on its own.
        if (target.framebuffer != 0)
            Rlgl.UnloadFramebuffer(target.framebuffer);
        if (target.color != 0)
            Rlgl.UnloadTexture(target.color);
        // As with the plain framebuffer, unloading frees the depth renderbuffer attached to it.
        if (target.multisampledFramebuffer != 0)
            Rlgl.UnloadFramebuffer(target.multisampledFramebuffer);
        GlMultisample.Delete(target.multisampledColor);
        (target.multisampledFramebuffer, target.multisampledColor, target.multisampledDepth) = (0, 0, 0);
        target.framebuffer = 0;
        target.color = 0;
        target.depth = 0;
        target.bytes = 0;
    }
}
