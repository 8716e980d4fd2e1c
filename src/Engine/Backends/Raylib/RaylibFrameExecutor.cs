using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Runs a recorded frame through rlgl into a present target of the window's size: camera stacks, their passes and blits, then
/// the 2D commands through <see cref="RaylibDrawing"/>, in the order they were recorded. It owns every render state of its
/// draws (blend, depth write and test, cull, scissor, viewport, target), so nothing of raylib's own drawing leaks into them.
/// </summary>
internal sealed partial class RaylibFrameExecutor : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;

    private static readonly Matrix4x4 BlitProjection = Matrix4x4.CreateOrthographicOffCenter(0f, 1f, 0f, 1f, -1f, 1f);

    private readonly GpuTextures textures;
    private readonly GpuMeshes meshes = new();
    private readonly GpuShaders shaders = new();
    private readonly GpuRenderTargets targets = new();
    private readonly GpuCubemaps cubemaps = new();
    private readonly ShaderPropertyStore globals = new();
    // The global lookup every material value falls back to, made once rather than per uniform.
    private readonly Func<int, ShaderValue> globalValue;
    private readonly HashSet<string> globalKeywords = new(StringComparer.Ordinal);
    private readonly Stack<View> views = new();
    private readonly Mesh blitQuad = BlitQuad();
    private readonly Matrix4x4[] instanceScratch = new Matrix4x4[Graphics.InstancesPerDraw];
    private readonly Vector4[] vectorScratch = new Vector4[Graphics.InstancesPerDraw];
    private readonly List<string> keywordScratch = new();
    private Raylib_cs.RenderTexture2D present;
    private uint instanceBuffer;
    private GpuRenderTargets.Target? currentTarget;
    private int targetWidth;
    private int targetHeight;
    private View view = View.Identity;
    private FrameConstants constants = FrameConstants.None;
    private float frameTime;
    private bool in2D;
    private Rect? scissor;
    private Matrix4x4 shadowMatrix = Matrix4x4.Identity;
    private RenderTexture? shadowMap;
    private bool invertCulling;

    public RaylibFrameExecutor(GpuTextures textures)
    {
        this.textures = textures;
        globalValue = globals.Get;
    }

    /// <summary>The finished picture of the last frame (rows bottom first), or an unloaded texture before the first.</summary>
    public Raylib_cs.RenderTexture2D presentTarget => present;

    public long gpuBytes => targets.bytes + cubemaps.bytes + (present.Id != 0 ? (long)present.Texture.Width * present.Texture.Height * 8 : 0);

    public int meshCount => meshes.Count;

    public void Execute(DrawList frame, int width, int height)
    {
        meshes.Sweep();
        shaders.Sweep();
        targets.Sweep();
        cubemaps.Sweep();
        EnsurePresent(width, height);
        StartFrame(frame);
        var commands = frame.Commands;
        for (var i = 0; i < commands.Count; i++)
            Execute(commands[i]);
        End2D();
        Rlgl.DisableFramebuffer();
        RestoreRaylibState();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Copies the present target to the window.</summary>
    public void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var size = new Rectangle(0, 0, present.Texture.Width, -present.Texture.Height);
        Raylib.DrawTextureRec(present.Texture, size, Vector2.Zero, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        meshes.Dispose();
        shaders.Dispose();
        targets.Dispose();
        cubemaps.Dispose();
        if (instanceBuffer != 0)
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        if (present.Id != 0)
            Raylib.UnloadRenderTexture(present);
        present = default;
    }

    private void EnsurePresent(int width, int height)
    {
        if (present.Id != 0 && present.Texture.Width == width && present.Texture.Height == height)
            return;
        if (present.Id != 0)
            Raylib.UnloadRenderTexture(present);
        present = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
    }

    private void StartFrame(DrawList frame)
    {
        globals.CopyFrom(frame.startValues);
        globalKeywords.Clear();
        globalKeywords.UnionWith(frame.startKeywordSet);
        views.Clear();
        view = View.Identity;
        shadowMatrix = Matrix4x4.Identity;
        shadowMap = null;
        invertCulling = frame.startInvertCulling;
        constants = frame.constants;
        frameTime = frame.time;
        scissor = null;
        Rlgl.DrawRenderBatchActive();
        currentTarget = null;
        BindTarget(null);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        ApplyColorMask();
    }

    private void Execute(DrawCommand command)
    {
        if (command is UIBatchCommand recorded)
        {
            End2D();
            DrawCanvasBatch(recorded.batch);
            return;
        }
        if (command is ClearCommand or RectCommand or TextCommand or TextureCommand)
        {
            Begin2D();
            RaylibDrawing.Execute(command, targetHeight, textures, targets);
            return;
        }
        End2D();
        switch (command)
        {
            case GlobalSetCommand set:
                globals.Set(set.nameID, set.value);
                break;
            case GlobalKeywordCommand keyword when keyword.enabled:
                globalKeywords.Add(keyword.keyword);
                break;
            case GlobalKeywordCommand keyword:
                globalKeywords.Remove(keyword.keyword);
                break;
            case ShadowViewBeginCommand shadow:
                BeginShadows(shadow);
                break;
            case ShadowViewEndCommand:
                EndShadows();
                break;
            case CameraBeginCommand begin:
                views.Push(view);
                view = new View(begin.view.view, begin.view.projection, begin.view.eye);
                break;
            case CameraEndCommand:
                view = views.Count > 0 ? views.Pop() : View.Identity;
                break;
            case SetTargetCommand set:
                BindTarget(set.color);
                break;
            case ClearTargetCommand clear:
                Clear(clear);
                break;
            case InvertCullingCommand invert:
                invertCulling = invert.inverted;
                break;
            case ScissorCommand cut:
                scissor = cut.rect;
                ApplyScissor();
                break;
            case DrawMeshCommand draw:
                DrawMesh(draw);
                break;
            case DrawMeshInstancedCommand draw:
                DrawInstanced(draw);
                break;
            case BlitCommand blit:
                Blit(blit);
                break;
        }
    }

    private void BindTarget(RenderTexture? texture)
    {
        if (currentTarget is { } previous)
            GpuRenderTargets.AfterDrawing(previous);
        if (texture is null || !texture.IsAlive())
        {
            currentTarget = null;
            Rlgl.EnableFramebuffer(present.Id);
            (targetWidth, targetHeight) = (present.Texture.Width, present.Texture.Height);
        }
        else
        {
            currentTarget = targets.Get(texture);
            Rlgl.EnableFramebuffer(GpuRenderTargets.DrawnFramebuffer(currentTarget));
            (targetWidth, targetHeight) = (currentTarget.width, currentTarget.height);
        }
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        ApplyColorMask();
        ApplyScissor();
    }

    /// <summary>The screen has no alpha: the present target stays opaque whatever alpha a camera clears or blits with.</summary>
    private void ApplyColorMask() => Rlgl.ColorMask(true, true, true, currentTarget is not null);

    private void ApplyScissor()
    {
        if (scissor is not { } rect)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height);
    }

    /// <summary>rlgl clears colour and depth together; masks keep the part not asked for.</summary>
    private void Clear(ClearTargetCommand clear)
    {
        if (!clear.clearColor && !clear.clearDepth)
            return;
        Color32 color = clear.color;
        Rlgl.ClearColor(color.r, color.g, color.b, color.a);
        // Masked channels and a masked depth buffer are left as they are by a clear.
        if (clear.clearDepth)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
        if (!clear.clearColor)
            Rlgl.ColorMask(false, false, false, false);
        else
            ApplyColorMask();
        Rlgl.ClearScreenBuffers();
        ApplyColorMask();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Screen-pixel drawing through raylib's own batch: inside a camera (its canvases) into the camera's target, elsewhere
    /// (overlay canvases, immediate-mode 2D) into the present target.
    /// </summary>
    private void Begin2D()
    {
        if (in2D)
            return;
        in2D = true;
        if (views.Count == 0 && currentTarget is not null)
            BindTarget(null);
        RestoreRaylibState();
        var target = currentTarget is { } bound
            ? new Raylib_cs.RenderTexture2D { Id = GpuRenderTargets.DrawnFramebuffer(bound), Texture = new Raylib_cs.Texture2D { Width = bound.width, Height = bound.height } }
            : present;
        Raylib.BeginTextureMode(target);
    }

    private void End2D()
    {
        if (!in2D)
            return;
        in2D = false;
        var target = currentTarget;
        Raylib.EndTextureMode();
        currentTarget = null;
        BindTarget(target?.texture.TryGetTarget(out var texture) == true ? texture : null);
    }

    /// <summary>The states raylib's own batched drawing assumes.</summary>
    private static void RestoreRaylibState()
    {
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableScissorTest();
        Rlgl.DisableShader();
    }

    private static Mesh BlitQuad()
    {
        var quad = new Mesh { name = "blit quad" };
        quad.vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f)];
        quad.uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        quad.triangles = [0, 1, 2, 0, 2, 3];
        return quad;
    }

    /// <summary>What the current camera or shadow view gives its draws: view and projection (row-vector matrices), the eye.</summary>
    private readonly record struct View(Matrix4x4 view, Matrix4x4 projection, Vector3 eye)
    {
        public static View Identity => new(Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero);

        public Matrix4x4 viewProjection => view * projection;
    }
}
