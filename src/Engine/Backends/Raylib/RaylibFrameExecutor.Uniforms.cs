using System.Numerics;
using Raylib_cs;

namespace Engine;

internal sealed partial class RaylibFrameExecutor
{
    /// <summary>Gives every uniform of the variant its value; returns the texture units bound.</summary>
    private int SetUniforms(GpuShaderVariant variant, in DrawItem item, int instanceCount)
    {
        var units = 0;
        var uniforms = variant.uniforms;
        for (var i = 0; i < uniforms.Count; i++)
        {
            var uniform = uniforms[i];
            var value = ValueOf(uniform, item);
            if (uniform.type == GpuShaderVariant.UniformType.Sampler2D)
                BindTexture(uniform, value.texture, ref units);
            else if (uniform.type == GpuShaderVariant.UniformType.SamplerCube)
                BindCubemap(uniform, value.texture as Cubemap, ref units);
            else
                SetUniform(uniform, value, instanceCount);
        }
        return units;
    }

    private ShaderValue ValueOf(GpuShaderVariant.Uniform uniform, in DrawItem item)
    {
        var id = uniform.nameID;
        if (EngineValue(id, item) is { } engine)
            return engine;
        var value = item.material.Resolve(id, item.block, globalValue);
        if (value.exists)
            return value;
        if (uniform.name.EndsWith("_ST", StringComparison.Ordinal))
            return ShaderValue.Vector(new Vector4(1f, 1f, 0f, 0f));
        if (uniform.name.EndsWith("_TexelSize", StringComparison.Ordinal))
            return TexelSize(item, uniform.name[..^"_TexelSize".Length]);
        return value;
    }

    /// <summary>The values the engine gives every draw, by uniform; null for a uniform the material answers.</summary>
    private ShaderValue? EngineValue(int id, in DrawItem item)
    {
        if (id == ObjectToWorld)
            return ShaderValue.Matrix(item.matrix);
        if (id == WorldToObject)
            return ShaderValue.Matrix(Matrix4x4.Invert(item.matrix, out var inverse) ? inverse : Matrix4x4.Identity);
        if (id == MatrixV)
            return ShaderValue.Matrix(view.view);
        if (id == MatrixP)
            return ShaderValue.Matrix(view.projection);
        if (id == MatrixVP)
            return ShaderValue.Matrix(view.viewProjection);
        if (id == Mvp)
            return ShaderValue.Matrix(item.matrix * view.viewProjection);
        if (id == TimeId)
            return ShaderValue.Vector(new Vector4(frameTime / 20f, frameTime, 2f * frameTime, 3f * frameTime));
        if (id == CameraPosition)
            return ShaderValue.Vector(new Vector4(view.eye, 1f));
        if (id == ScreenParams)
            return ShaderValue.Vector(new Vector4(targetWidth, targetHeight, 1f + 1f / targetWidth, 1f + 1f / targetHeight));
        if (id == MainLightDirection)
            return ShaderValue.Vector(new Vector4(constants.mainLightDirection, 0f));
        if (id == MainLightColor)
            return ShaderValue.Vector(constants.mainLightColor);
        if (id == AmbientSky)
            return ShaderValue.Vector(constants.ambient.skyColor);
        // A draw without a scene lightmap (index -1, as every Graphics.DrawMesh draw) takes its block's, then its material's.
        if (id == Lightmap && item.lightmapIndex >= 0)
            return ShaderValue.Texture(LightmapOf(item.lightmapIndex));
        if (id == LightmapST && item.block?.Get(id) is not { exists: true })
            return ShaderValue.Vector(item.lightmapIndex >= 0 ? item.lightmapScaleOffset : new Vector4(1f, 1f, 0f, 0f));
        if (id == MainLightShadowMap)
            return ShaderValue.Texture(shadowMap);
        if (id == MainLightShadowMatrix)
            return ShaderValue.Matrix(shadowMatrix);
        return LightOrFogValue(id, item);
    }

    private Texture? LightmapOf(int index)
    {
        var maps = constants.lightmaps;
        return (uint)index < (uint)maps.Count ? maps[index] : null;
    }

    private ShaderValue TexelSize(in DrawItem item, string textureName)
    {
        var texture = item.material.Resolve(Shader.PropertyToID(textureName), item.block, globals.Get).texture;
        if (texture is null || texture.width == 0 || texture.height == 0)
            return ShaderValue.Vector(new Vector4(1f, 1f, 1f, 1f));
        return ShaderValue.Vector(new Vector4(1f / texture.width, 1f / texture.height, texture.width, texture.height));
    }

    private unsafe void BindTexture(GpuShaderVariant.Uniform uniform, Texture? texture, ref int units)
    {
        var id = GpuTexture(texture);
        var unit = units++;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        Rlgl.SetUniform(uniform.location, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    private unsafe void BindCubemap(GpuShaderVariant.Uniform uniform, Cubemap? cubemap, ref int units)
    {
        if (cubemap is null || !cubemap.IsAlive())
            return;
        var unit = units++;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTextureCubemap(cubemaps.Get(cubemap));
        Rlgl.SetUniform(uniform.location, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    private uint GpuTexture(Texture? texture) => texture switch
    {
        Texture2D plain when plain.IsAlive() => textures.Get(plain).Id,
        RenderTexture target when target.IsAlive() => targets.SampledTexture(target),
        _ => Rlgl.GetTextureIdDefault(),
    };

    private unsafe void SetUniform(GpuShaderVariant.Uniform uniform, ShaderValue value, int instanceCount)
    {
        var location = uniform.location;
        switch (uniform.type)
        {
            case GpuShaderVariant.UniformType.Mat4:
                Rlgl.SetUniformMatrix(location, RaylibSpace.ToRaylib(value.kind == ShaderValueKind.Matrix ? value.matrix : Matrix4x4.Identity));
                break;
            case GpuShaderVariant.UniformType.Int:
                var whole = (int)value.floatValue;
                Rlgl.SetUniform(location, &whole, (int)ShaderUniformDataType.Int, 1);
                break;
            case GpuShaderVariant.UniformType.Float:
                var number = value.floatValue;
                Rlgl.SetUniform(location, &number, (int)ShaderUniformDataType.Float, 1);
                break;
            case GpuShaderVariant.UniformType.Vec2 or GpuShaderVariant.UniformType.Vec3 or GpuShaderVariant.UniformType.Vec4:
                SetVectors(uniform, value, instanceCount);
                break;
        }
    }

    /// <summary>A vector, or an array of them: a per-instance array as given, a single value repeated for every instance.</summary>
    private unsafe void SetVectors(GpuShaderVariant.Uniform uniform, ShaderValue value, int instanceCount)
    {
        var type = uniform.type switch
        {
            GpuShaderVariant.UniformType.Vec2 => ShaderUniformDataType.Vec2,
            GpuShaderVariant.UniformType.Vec3 => ShaderUniformDataType.Vec3,
            _ => ShaderUniformDataType.Vec4,
        };
        if (uniform.arraySize == 0)
        {
            var single = value.kind == ShaderValueKind.VectorArray ? (value.vectors is { Length: > 0 } first ? first[0] : Vector4.Zero) : value.vector;
            SetPacked(uniform.location, type, [single]);
            return;
        }
        var count = Math.Min(uniform.arraySize, vectorScratch.Length);
        if (value is { kind: ShaderValueKind.VectorArray, vectors: { } values })
        {
            count = Math.Min(count, values.Length);
            values.AsSpan(0, count).CopyTo(vectorScratch);
        }
        else
        {
            count = Math.Min(count, instanceCount);
            vectorScratch.AsSpan(0, count).Fill(value.vector);
        }
        if (count > 0)
            SetPacked(uniform.location, type, vectorScratch.AsSpan(0, count));
    }

    /// <summary>Uploads vectors packed to the uniform's width (vec2 and vec3 arrays are tight in GL).</summary>
    private static unsafe void SetPacked(int location, ShaderUniformDataType type, ReadOnlySpan<Vector4> values)
    {
        if (type == ShaderUniformDataType.Vec4)
        {
            fixed (Vector4* data = values)
                Rlgl.SetUniform(location, data, (int)type, values.Length);
            return;
        }
        var width = type == ShaderUniformDataType.Vec2 ? 2 : 3;
        Span<float> packed = stackalloc float[values.Length * width];
        for (var i = 0; i < values.Length; i++)
        {
            packed[i * width] = values[i].X;
            packed[i * width + 1] = values[i].Y;
            if (width == 3)
                packed[i * width + 2] = values[i].Z;
        }
        fixed (float* data = packed)
            Rlgl.SetUniform(location, data, (int)type, values.Length);
    }
}
