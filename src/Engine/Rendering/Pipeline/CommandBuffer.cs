using System.Numerics;

namespace Engine;

/// <summary>
/// A list of rendering commands that runs, in order, when a render context executes it; <see cref="Clear"/> empties it for
/// reuse. Temporary targets are named by property id and live until released or until the camera is done.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<Action<RenderContext>> commands = new();

    public CommandBuffer()
    {
    }

    public CommandBuffer(string bufferName)
    {
        name = bufferName ?? "";
    }

    public string name { get; set; } = "";

    public int count => commands.Count;

    public void Clear() => commands.Clear();

    public void GetTemporaryRT(int nameID, RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Point) =>
        commands.Add(context => context.GetTemporary(nameID, descriptor, filter));

    public void GetTemporaryRT(int nameID, int width, int height, int depthBuffer = 0, FilterMode filter = FilterMode.Point,
        RenderTextureFormat format = RenderTextureFormat.Default) =>
        GetTemporaryRT(nameID, new RenderTextureDescriptor(width, height, format, depthBuffer), filter);

    public void ReleaseTemporaryRT(int nameID) => commands.Add(context => context.ReleaseTemporary(nameID));

    public void SetGlobalFloat(int nameID, float value) => commands.Add(_ => Shader.SetGlobalFloat(nameID, value));

    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(Shader.PropertyToID(name), value);

    public void SetGlobalInt(int nameID, int value) => commands.Add(_ => Shader.SetGlobalInt(nameID, value));

    public void SetGlobalInt(string name, int value) => SetGlobalInt(Shader.PropertyToID(name), value);

    public void SetGlobalVector(int nameID, Vector4 value) => commands.Add(_ => Shader.SetGlobalVector(nameID, value));

    public void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(Shader.PropertyToID(name), value);

    public void SetGlobalColor(int nameID, Color value) => commands.Add(_ => Shader.SetGlobalColor(nameID, value));

    public void SetGlobalColor(string name, Color value) => SetGlobalColor(Shader.PropertyToID(name), value);

    public void SetGlobalMatrix(int nameID, Matrix4x4 value) => commands.Add(_ => Shader.SetGlobalMatrix(nameID, value));

    public void SetGlobalMatrix(string name, Matrix4x4 value) => SetGlobalMatrix(Shader.PropertyToID(name), value);

    public void SetGlobalVectorArray(int nameID, Vector4[] values)
    {
        var copy = (Vector4[])values.Clone();
        commands.Add(_ => Shader.SetGlobalVectorArray(nameID, copy));
    }

    public void SetGlobalTexture(int nameID, Texture? value) => commands.Add(_ => Shader.SetGlobalTexture(nameID, value));

    public void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(Shader.PropertyToID(name), value);

    /// <summary>Publishes a target (a temporary one, the camera's) as a global texture.</summary>
    public void SetGlobalTexture(int nameID, RenderTargetId target) =>
        commands.Add(context => Shader.SetGlobalTexture(nameID, context.ResolveTarget(target)));

    public void SetGlobalTexture(string name, RenderTargetId target) => SetGlobalTexture(Shader.PropertyToID(name), target);

    public void EnableShaderKeyword(string keyword) => commands.Add(_ => Shader.EnableKeyword(keyword));

    public void DisableShaderKeyword(string keyword) => commands.Add(_ => Shader.DisableKeyword(keyword));

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, through a material's pass when one is given (-1: every pass).</summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null, int pass = -1) =>
        commands.Add(context => context.Blit(context.ResolveTarget(source), destination, material, pass));

    public void Blit(Texture? source, RenderTargetId destination, Material? material = null, int pass = -1) =>
        commands.Add(context => context.Blit(source, destination, material, pass));

    public void SetRenderTarget(RenderTargetId color) => commands.Add(context => context.SetTarget(color, null));

    public void SetRenderTarget(RenderTargetId color, RenderTargetId depth) => commands.Add(context => context.SetTarget(color, depth));

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        commands.Add(context => context.Record(new ClearTargetCommand(clearDepth, clearColor, backgroundColor)));

    /// <summary>Draws a renderer's mesh with a material in place of its own; pass -1 draws every enabled pass.</summary>
    public void DrawRenderer(Renderer renderer, Material material, int submeshIndex = 0, int shaderPass = -1)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(material);
        commands.Add(context => context.DrawRendererNow(renderer, material, submeshIndex, shaderPass));
    }

    /// <summary>Draws a mesh with a material at a transform; pass -1 draws every enabled pass. The block is copied now.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submeshIndex = 0, int shaderPass = -1, MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        var block = Graphics.CopyOf(properties);
        commands.Add(context => context.DrawMeshNow(mesh, submeshIndex, material, shaderPass, matrix, block));
    }

    public void EnableScissorRect(Rect rect) => commands.Add(context => context.Record(new ScissorCommand(rect)));

    public void DisableScissorRect() => commands.Add(context => context.Record(new ScissorCommand(null)));

    public void BeginSample(string sampleName) => commands.Add(context => context.Record(new SampleBeginCommand(sampleName)));

    public void EndSample(string sampleName) => commands.Add(context => context.Record(new SampleEndCommand(sampleName)));

    internal void ExecuteOn(RenderContext context)
    {
        foreach (var command in commands)
            command(context);
    }
}
