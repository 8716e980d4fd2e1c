using System.Numerics;
using Raylib_cs;

namespace Engine;

internal sealed partial class RaylibFrameExecutor
{
    private static readonly int ObjectToWorld = Shader.PropertyToID("_ObjectToWorld");
    private static readonly int WorldToObject = Shader.PropertyToID("_WorldToObject");
    private static readonly int MatrixV = Shader.PropertyToID("_MatrixV");
    private static readonly int MatrixP = Shader.PropertyToID("_MatrixP");
    private static readonly int MatrixVP = Shader.PropertyToID("_MatrixVP");
    private static readonly int Mvp = Shader.PropertyToID("mvp");
    private static readonly int TimeId = Shader.PropertyToID("_Time");
    private static readonly int CameraPosition = Shader.PropertyToID("_WorldSpaceCameraPos");
    private static readonly int ScreenParams = Shader.PropertyToID("_ScreenParams");
    private static readonly int MainLightDirection = Shader.PropertyToID("_MainLightDirection");
    private static readonly int MainLightColor = Shader.PropertyToID("_MainLightColor");
    private static readonly int AmbientSky = Shader.PropertyToID("_AmbientSky");
    private static readonly int Lightmap = Shader.PropertyToID("_Lightmap");
    private static readonly int LightmapST = Shader.PropertyToID("_LightmapST");
    private static readonly int MainLightShadowMap = Shader.PropertyToID("_MainLightShadowMap");
    private static readonly int MainLightShadowMatrix = Shader.PropertyToID("_MainLightShadowMatrix");
    private static readonly int MainTex = Shader.PropertyToID(Material.MainTextureProperty);

    private void DrawMesh(DrawMeshCommand draw)
    {
        var item = new DrawItem(draw.mesh, draw.submesh, draw.material, draw.pass, draw.matrix, draw.block, draw.lightmapIndex, draw.lightmapScaleOffset,
            lights: draw.lights);
        Draw(item, ReadOnlySpan<Matrix4x4>.Empty);
    }

    private void DrawInstanced(DrawMeshInstancedCommand draw)
    {
        var item = new DrawItem(draw.mesh, draw.submesh, draw.material, draw.pass, Matrix4x4.Identity, draw.block, -1, default);
        for (var start = 0; start < draw.matrices.Length; start += Graphics.InstancesPerDraw)
            Draw(item, draw.matrices.AsSpan(start, Math.Min(Graphics.InstancesPerDraw, draw.matrices.Length - start)));
    }

    /// <summary>The source over the whole destination through the material's pass (every pass for -1), or a plain copy.</summary>
    private void Blit(BlitCommand blit)
    {
        BindTarget(blit.destination);
        if (blit.destinationRect is { } rect)
            Rlgl.Viewport((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height);
        var material = blit.material is { } given && given.IsAlive() ? given : blitCopy ??= new Material(Shader.Find(BuiltInShaders.HiddenBlitCopy)!);
        var block = blitBlock;
        block.Clear();
        if (blit.source is { } source)
            block.SetTexture(MainTex, source);
        var saved = view;
        view = new View(Matrix4x4.Identity, BlitProjection, Vector3.Zero);
        var (firstPass, endPass) = blit.pass >= 0 ? (blit.pass, blit.pass + 1) : (0, material.passCount);
        // A plain copy onto as many pixels reads texel for texel: the nearest texel is what filtering would give, for less work.
        var texelForTexel = blit.material is null && blit.source is RenderTexture copied && SameSize(copied, blit.destinationRect);
        if (texelForTexel)
            targets.SampleNearest((RenderTexture)blit.source!, true);
        for (var pass = firstPass; pass < endPass; pass++)
            Draw(new DrawItem(blitQuad, 0, material, pass, Matrix4x4.Identity, block, -1, default, blit: true), ReadOnlySpan<Matrix4x4>.Empty);
        if (texelForTexel)
            targets.SampleNearest((RenderTexture)blit.source!, false);
        view = saved;
        if (blit.destinationRect is not null)
            Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private Material? blitCopy;

    // A blit's source travels in one block kept for every blit: the draw reads it at once.
    private readonly MaterialPropertyBlock blitBlock = new();

    private bool SameSize(RenderTexture source, Rect? destinationRect) =>
        destinationRect is { } rect ? source.width == (int)rect.width && source.height == (int)rect.height
            : source.width == targetWidth && source.height == targetHeight;

    private unsafe void Draw(in DrawItem item, ReadOnlySpan<Matrix4x4> instances)
    {
        if (!item.material.IsAlive() || !item.mesh.IsAlive())
            return;
        var shader = item.material.shader;
        if ((uint)item.pass >= (uint)shader.passCount)
            return;
        var instanced = !instances.IsEmpty;
        var variant = shaders.Get(shader, item.pass, ActiveKeywords(item.material, instanced));
        var parts = meshes.Get(item.mesh, item.submesh);
        if (parts.Count == 0)
            return;
        ApplyStates(shader.passes[item.pass], item.material, item.block, item.blit);
        Rlgl.EnableShader(variant.program);
        var units = SetUniforms(variant, item, instanced ? instances.Length : 1);
        if (instanced)
            UploadInstances(instances);
        foreach (var part in parts)
        {
            Rlgl.EnableVertexArray(part.vao);
            if (instanced)
            {
                WireInstances(part, variant.instanceLocation);
                Rlgl.DrawVertexArrayElementsInstanced(0, part.indexCount, null, instances.Length);
            }
            else
            {
                Rlgl.DrawVertexArrayElements(0, part.indexCount, null);
            }
        }
        Rlgl.DisableVertexArray();
        UnbindTextures(units);
    }

    /// <summary>The shader's declared keywords that are on for the material or globally, in declared order; instancing for instanced draws.</summary>
    private List<string> ActiveKeywords(Material material, bool instanced)
    {
        keywordScratch.Clear();
        var keywords = material.shader.keywords;
        for (var i = 0; i < keywords.Count; i++)
        {
            var keyword = keywords[i];
            if (keyword != GpuShaders.InstancingKeyword && (material.IsKeywordEnabled(keyword) || globalKeywords.Contains(keyword)))
                keywordScratch.Add(keyword);
        }
        if (instanced)
            keywordScratch.Add(GpuShaders.InstancingKeyword);
        return keywordScratch;
    }

    private void ApplyStates(ShaderPass pass, Material material, MaterialPropertyBlock? block, bool blit)
    {
        var source = pass.srcBlend.Resolve(material, block);
        var destination = pass.dstBlend.Resolve(material, block);
        if (source == (int)BlendMode.One && destination == (int)BlendMode.Zero)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendFactors(GlBlend(source), GlBlend(destination), 0x8006);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
        }
        var zTest = blit ? (int)CompareFunction.Always : pass.zTest.Resolve(material, block);
        // rlgl keeps its depth function at less-or-equal; a pass either tests that way or not at all.
        if (zTest is (int)CompareFunction.Disabled or (int)CompareFunction.Always)
            Rlgl.DisableDepthTest();
        else
            Rlgl.EnableDepthTest();
        if (!blit && pass.zWrite.Resolve(material, block) != 0)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
        ApplyCull(blit ? (int)CullMode.Off : pass.cull.Resolve(material, block));
    }

    /// <summary>The engine's front faces run clockwise on screen, OpenGL's anticlockwise: culling the engine's back culls GL's front.</summary>
    private void ApplyCull(int cull)
    {
        if (cull == (int)CullMode.Off)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        var engineBack = cull == (int)CullMode.Back;
        if (invertCulling)
            engineBack = !engineBack;
        Rlgl.SetCullFace(engineBack ? CullFront : CullBack);
    }

    private static int GlBlend(int mode) => (BlendMode)mode switch
    {
        BlendMode.Zero => 0,
        BlendMode.One => 1,
        BlendMode.SrcColor => 0x0300,
        BlendMode.OneMinusSrcColor => 0x0301,
        BlendMode.SrcAlpha => 0x0302,
        BlendMode.OneMinusSrcAlpha => 0x0303,
        BlendMode.DstAlpha => 0x0304,
        BlendMode.OneMinusDstAlpha => 0x0305,
        BlendMode.DstColor => 0x0306,
        BlendMode.OneMinusDstColor => 0x0307,
        BlendMode.SrcAlphaSaturate => 0x0308,
        _ => 1,
    };

    private unsafe void UploadInstances(ReadOnlySpan<Matrix4x4> instances)
    {
        if (instanceBuffer == 0)
            instanceBuffer = Rlgl.LoadVertexBuffer(null, Graphics.InstancesPerDraw * MatrixBytes, true);
        // Row-vector matrices laid out row by row are the column-vector ones column by column: a mat4 attribute reads them as they are.
        instances.CopyTo(instanceScratch);
        fixed (Matrix4x4* data = instanceScratch)
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, instances.Length * MatrixBytes, 0);
    }

    /// <summary>Points a part's instance attribute (four vec4 columns, one per instance) at the shared instance buffer, once per location.</summary>
    private void WireInstances(GpuMeshes.GpuPart part, int location)
    {
        if (location < 0 || part.instanceLocation == location)
            return;
        Rlgl.EnableVertexBuffer(instanceBuffer);
        for (var column = 0; column < 4; column++)
        {
            var index = (uint)(location + column);
            Rlgl.SetVertexAttribute(index, 4, GlFloat, false, MatrixBytes, column * 16);
            Rlgl.EnableVertexAttribute(index);
            Rlgl.SetVertexAttributeDivisor(index, 1);
        }
        part.instanceLocation = location;
    }

    private static void UnbindTextures(int units)
    {
        for (var unit = 0; unit < units; unit++)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
            Rlgl.DisableTextureCubemap();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private readonly record struct DrawItem(Mesh mesh, int submesh, Material material, int pass, Matrix4x4 matrix, MaterialPropertyBlock? block,
        int lightmapIndex, Vector4 lightmapScaleOffset, bool blit = false, ObjectLights lights = default);
}
