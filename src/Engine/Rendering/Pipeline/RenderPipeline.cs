using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// The frame's cameras. At the loop's rendering stage every enabled base camera renders by depth, then the overlays of its
/// stack, all into one colour target that is then copied to the base camera's target texture or the screen. Per camera:
/// <see cref="beginCameraRendering"/>, culling, the pass queue (the pipeline's own steps and the passes of the camera
/// renderer's features, by event), <see cref="endCameraRendering"/>. Everything lands in <see cref="Graphics.frame"/>.
/// </summary>
public static class RenderPipeline
{
    public const string ShadowsSample = "Shadows";
    public const string OpaquesSample = "Opaques";
    public const string SkyboxSample = "Skybox";
    public const string TransparentsSample = "Transparents";
    public const string PostProcessingSample = "PostProcessing";
    public const string MainLightShadowMap = "_MainLightShadowmapTexture";
    public const string CameraOpaqueTexture = "_CameraOpaqueTexture";
    public const string CameraDepthTexture = "_CameraDepthTexture";
    public const int ShadowMapSize = 2048;

    private static readonly Step[] Steps =
    [
        new(RenderPassEvent.AfterRenderingShadows, ShadowsSample),
        new(RenderPassEvent.BeforeRenderingOpaques, OpaquesSample),
        new(RenderPassEvent.BeforeRenderingSkybox, SkyboxSample),
        new(RenderPassEvent.BeforeRenderingTransparents, TransparentsSample),
        new(RenderPassEvent.BeforeRenderingPostProcessing, PostProcessingSample),
    ];

    private static readonly HashSet<Camera> rendering = new();
    private static readonly RendererCullList renderers = new();
    private static readonly List<Volume> volumes = new();
    private static List<Renderer> seenNow = new();
    private static List<Renderer> seenBefore = new();
    // Counts frames for the visibility stamps on renderers; never reset, so no stamp of an earlier run matches.
    private static int visibilityFrame = 1;
    private static RenderPipelineAsset? assigned;
    private static RenderContext? frameContext;
    // The frame's context and its list of base cameras are kept across frames, so a frame allocates neither.
    private static readonly RenderContext keptContext = new(Graphics.frame);
    private static readonly List<Camera> baseCameras = new();
    private static FrameConstants? lastConstants;
    // Cull results are refilled frame after frame, one per camera open at once (a camera rendered from another's callback).
    private static readonly List<CullingResults> cullStore = new();
    private static int camerasOpen;
    private static int camerasRendered;

    /// <summary>The pipeline asset in use; a default one (one renderer, no features) until another is set.</summary>
    public static RenderPipelineAsset activeAsset
    {
        get => assigned ??= new RenderPipelineAsset();
        set => assigned = value;
    }

    /// <summary>Whether 11-11-10 float colour targets can be made.</summary>
    public static bool supportsR11G11B10 => true;

    public static RenderTextureFormat defaultHDRFormat => RenderTextureFormat.ARGBHalf;

    /// <summary>Draws no camera: only canvases and the immediate-mode GUI remain.</summary>
    public static bool skipSceneRendering { get; set; }

    /// <summary>Puts the frame's camera and draw counts on screen.</summary>
    public static bool debugDisplay { get; set; }

    public static event Action<RenderContext, Camera>? beginCameraRendering;

    public static event Action<RenderContext, Camera>? endCameraRendering;

    /// <summary>In a camera's transparent step, after its transparent renderers: what draws among them (camera and world canvases).</summary>
    public static event Action<RenderContext, Camera>? drawingTransparents;

    /// <summary>
    /// Renders one camera now, alone, into its target texture (or the screen), as from inside a camera callback. A camera
    /// that is already rendering is refused with a warning and nothing is drawn, so a callback that renders a camera which
    /// raises that same callback cannot recurse.
    /// </summary>
    public static void RenderSingleCamera(RenderContext context, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(camera);
        if (IsAlreadyRendering(camera))
            return;
        var outer = context.currentTarget;
        RenderStack(context, camera, withOverlays: false);
        if (context.currentCamera is not null)
            context.Record(KeptCommands.SetTarget(outer));
    }

    /// <summary>The frame at the loop's rendering stage.</summary>
    internal static void RenderFrame()
    {
        var context = keptContext;
        context.BeginFrame();
        frameContext = context;
        camerasRendered = 0;
        Graphics.frame.time = Time.timeSinceLevelLoad;
        Graphics.frame.constants = lastConstants = FrameConstants.Capture(lastConstants);
        try
        {
            var cameras = skipSceneRendering ? [] : BaseCamerasByDepth();
            foreach (var camera in cameras)
                RenderStack(context, camera, withOverlays: true);
            FireVisibilityChanges();
            if (debugDisplay)
                DrawStatistics(context);
        }
        finally
        {
            frameContext = null;
            Graphics.EndFrameDraws();
        }
    }

    /// <summary>The context of the frame being rendered, or a fresh one outside the rendering stage.</summary>
    internal static RenderContext CurrentContext() => frameContext ?? new RenderContext(Graphics.frame);

    /// <summary>A fresh run: the default asset, no callbacks, no cameras, nothing seen, no global shader values.</summary>
    internal static void ResetRun()
    {
        renderers.Clear();
        volumes.Clear();
        lastConstants = null;
        assigned = null;
        skipSceneRendering = false;
        debugDisplay = false;
        beginCameraRendering = null;
        endCameraRendering = null;
        rendering.Clear();
        cullStore.Clear();
        camerasOpen = 0;
        seenNow.Clear();
        seenBefore.Clear();
        visibilityFrame++;
        Camera.ForgetAll();
        BatchDrawGroup.ForgetAll();
        SpriteBatches.Forget();
        KeptCommands.Forget();
        cameraFrames.Clear();
        SpriteRenderer.ForgetDefaultMaterial();
        Graphics.ForgetFrameDraws();
        Graphics.invertCulling = false;
        Graphics.frame.Clear();
        Shader.ResetGlobals();
    }

    /// <summary>The enabled base cameras by depth; cameras of equal depth keep the order they were enabled in.</summary>
    private static List<Camera> BaseCamerasByDepth()
    {
        baseCameras.Clear();
        var cameras = Camera.allCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.renderType != CameraRenderType.Base || !camera.isActiveAndEnabled)
                continue;
            var at = baseCameras.Count;
            while (at > 0 && baseCameras[at - 1].depth > camera.depth)
                at--;
            baseCameras.Insert(at, camera);
        }
        return baseCameras;
    }

    /// <summary>An enabled renderer on an object joins the frame's cull; it leaves when disabled or destroyed.</summary>
    internal static void Register(Renderer renderer) => renderers.Add(renderer);

    internal static void Unregister(Renderer renderer) => renderers.Remove(renderer);

    internal static void Register(Volume volume)
    {
        if (!volumes.Contains(volume))
            volumes.Add(volume);
    }

    internal static void Unregister(Volume volume) => volumes.Remove(volume);

    /// <summary>One stack: the camera, then (for a frame's base camera) its enabled overlays, then the copy out.</summary>
    private static void RenderStack(RenderContext context, Camera camera, bool withOverlays)
    {
        var descriptor = StackDescriptor(camera);
        var target = RenderTexture.GetTemporary(descriptor);
        try
        {
            if (!RenderCamera(context, camera, target, descriptor, overlay: false))
                return;
            if (withOverlays)
            {
                // By index: an overlay's callbacks may change the stack while it draws.
                var stack = camera.GetPipelineData().cameraStack;
                for (var i = 0; i < stack.Count; i++)
                {
                    var overlay = stack[i];
                    if (overlay.IsAlive() && overlay != camera && overlay.isActiveAndEnabled && overlay.renderType == CameraRenderType.Overlay)
                        RenderCamera(context, overlay, target, descriptor, overlay: true);
                }
            }
            context.Record(KeptCommands.Blit(target, camera.targetTexture, AntialiasingCopy(camera), -1, ViewportOf(camera)));
        }
        finally
        {
            RenderTexture.ReleaseTemporary(target);
        }
    }

    private static Material? fxaa;

    // Kept across frames, so a camera's frame allocates none of them.
    private static readonly Plane[] cullPlanes = new Plane[6];
    private static readonly List<(CameraRenderer Renderer, RenderingData Data)> cameraFrames = new();
    private static readonly DrawingSettings opaqueDrawing = new(ShaderTagId.ForwardTags, SortingCriteria.CommonOpaque);
    private static readonly DrawingSettings transparentDrawing = new(ShaderTagId.ForwardTags, SortingCriteria.CommonTransparent);
    private static readonly DrawingSettings shadowDrawing = new(ShaderTagId.ShadowCaster, SortingCriteria.CommonOpaque) { shadowCastersOnly = true };

    /// <summary>The samples per pixel the quality settings ask of a camera: 2, 4 or 8, else 1 (also for a camera that opts out).</summary>
    private static int AskedSamples(Camera camera) =>
        camera.allowMSAA && QualitySettings.antiAliasing is 2 or 4 or 8 ? QualitySettings.antiAliasing : 1;

    /// <summary>Multisampling is drawn where the device makes multisampled targets of the samples asked.</summary>
    private static bool Multisampled(int samples) => samples > 1 && SystemInfo.maxRenderTargetSamples >= samples;

    /// <summary>
    /// The material that copies a stack out: FXAA when antialiasing is asked of the camera but the device cannot draw it
    /// multisampled; null for a plain copy.
    /// </summary>
    private static Material? AntialiasingCopy(Camera camera)
    {
        var samples = AskedSamples(camera);
        if (samples == 1 || Multisampled(samples))
            return null;
        if (fxaa is null || !fxaa.IsAlive())
            fxaa = new Material(Shader.Find(BuiltInShaders.HiddenFxaa)!);
        return fxaa;
    }

    /// <summary>Where a stack's picture goes in its destination: the camera's pixel rectangle, none for a camera covering all of it.</summary>
    private static Rect? ViewportOf(Camera camera) => camera.rect == new Rect(0f, 0f, 1f, 1f) ? null : camera.pixelRect;

    /// <summary>
    /// The stack's colour target: the camera's pixel size times the render scale, half-float when HDR is allowed, multisampled
    /// when antialiasing is asked and the device draws it.
    /// </summary>
    private static RenderTextureDescriptor StackDescriptor(Camera camera)
    {
        var asset = activeAsset;
        var width = Math.Max(1, (int)(camera.pixelWidth * asset.renderScale));
        var height = Math.Max(1, (int)(camera.pixelHeight * asset.renderScale));
        var format = asset.supportsHDR && camera.allowHDR ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.Default;
        var samples = AskedSamples(camera);
        return new RenderTextureDescriptor(width, height, format, 24) { msaaSamples = Multisampled(samples) ? samples : 1 };
    }

    private static bool RenderCamera(RenderContext context, Camera camera, RenderTexture target, RenderTextureDescriptor descriptor, bool overlay)
    {
        if (IsAlreadyRendering(camera))
            return false;
        rendering.Add(camera);
        context.BeginCamera(camera, target);
        camerasOpen++;
        try
        {
            SafeEvents.Raise(beginCameraRendering, context, camera);
            var (begin, end) = KeptCommands.CameraCommands(camera);
            context.Record(begin);
            context.Record(KeptCommands.SetTarget(target));
            Clear(context, camera, overlay);
            var rendererData = activeAsset.GetRenderer(camera.GetPipelineData().rendererIndex);
            var (renderer, data) = CameraFrameAt(camerasOpen - 1);
            renderer.Restart(rendererData);
            data.Restart(camera, descriptor, Cull(camera), renderer, overlay);
            AddFeaturePasses(rendererData, renderer, data);
            ExecutePasses(context, data, renderer.PassesInEventOrder());
            context.Record(end);
            camerasRendered++;
            SafeEvents.Raise(endCameraRendering, context, camera);
            return true;
        }
        finally
        {
            camerasOpen--;
            context.EndCamera();
            rendering.Remove(camera);
        }
    }

    private static bool IsAlreadyRendering(Camera camera)
    {
        if (!rendering.Contains(camera))
            return false;
        Debug.LogWarning($"camera {camera.name} is already rendering; it cannot render again from inside its own frame", camera);
        return true;
    }

    /// <summary>Overlays keep the picture below and clear depth only; a base camera clears as its flags say.</summary>
    private static void Clear(RenderContext context, Camera camera, bool overlay)
    {
        if (overlay)
        {
            context.Record(KeptCommands.ClearTarget(true, false, default));
            return;
        }
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
                context.Record(KeptCommands.ClearTarget(true, true, Color.black));
                break;
            case CameraClearFlags.SolidColor:
                context.Record(KeptCommands.ClearTarget(true, true, camera.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                context.Record(KeptCommands.ClearTarget(true, false, default));
                break;
        }
    }

    /// <summary>Enabled renderers on active objects, on a layer the camera draws, inside its frustum and its layer's cull distance.</summary>
    private static CullingResults Cull(Camera camera)
    {
        while (cullStore.Count < camerasOpen)
            cullStore.Add(new CullingResults(camera));
        var result = cullStore[camerasOpen - 1];
        result.Restart(camera);
        var planes = cullPlanes;
        GeometryUtility.CalculateFrustumPlanes(camera, planes);
        renderers.Cull(camera, planes, result, seenNow, visibilityFrame);
        foreach (var draw in Graphics.pendingDraws)
        {
            if (draw.IsFor(camera))
                result.frameDraws.Add(draw);
        }
        return result;
    }

    private static void AddFeaturePasses(RendererData? rendererData, CameraRenderer renderer, RenderingData data)
    {
        if (rendererData is null)
            return;
        rendererData.PrepareFeatures();
        var features = rendererData.rendererFeatures;
        for (var i = 0; i < features.Count; i++)
        {
            if (features[i] is { isActive: true, isCreated: true } feature)
                Safely(feature, renderer, data, static (f, r, d) => f.AddRenderPasses(r, d));
        }
        for (var i = 0; i < features.Count; i++)
        {
            if (features[i] is { isActive: true, isCreated: true } feature)
                Safely(feature, renderer, data, static (f, r, d) => f.SetupRenderPasses(r, d));
        }
    }

    /// <summary>The passes by event with the pipeline's steps among them; each step runs after every pass at or before its event.</summary>
    private static void ExecutePasses(RenderContext context, RenderingData data, List<RenderPass> passes)
    {
        var cmd = CommandBufferPool.Get("Camera Setup");
        try
        {
            foreach (var pass in passes)
            {
                pass.ResetTarget();
                Safely(pass, cmd, data, static (p, c, d) => p.OnCameraSetup(c, d));
            }
            Flush(context, cmd);
            var next = 0;
            foreach (var step in Steps)
            {
                while (next < passes.Count && passes[next].renderPassEvent <= step.passEvent)
                    RunPass(context, data, passes[next++], cmd);
                RunStep(context, data, step.name);
                CopyCameraTextures(context, data, passes, step.name);
            }
            while (next < passes.Count)
                RunPass(context, data, passes[next++], cmd);
            foreach (var pass in passes)
            {
                Safely(pass, cmd, data, static (p, c, _) => p.OnCameraCleanup(c));
                Safely(pass, cmd, data, static (p, c, _) => p.FrameCleanup(c));
            }
            Flush(context, cmd);
        }
        finally
        {
            CommandBufferPool.Release(cmd);
        }
    }

    private static void RunPass(RenderContext context, RenderingData data, RenderPass pass, CommandBuffer cmd)
    {
        Safely(pass, cmd, data, static (p, c, d) => p.Configure(c, d.cameraTargetDescriptor));
        Flush(context, cmd);
        var name = pass.profilingName;
        context.Record(KeptCommands.SampleBegin(name));
        context.SetTarget(pass.colorAttachment ?? RenderTargetId.cameraColor, pass.depthAttachment);
        if (pass.clearFlag != ClearFlag.None)
            context.Record(KeptCommands.ClearTarget((pass.clearFlag & ClearFlag.Depth) != 0, (pass.clearFlag & ClearFlag.Color) != 0, pass.clearColor));
        Safely(pass, context, data, static (p, c, d) => p.Execute(c, d));
        context.Record(KeptCommands.SampleEnd(name));
    }

    private static void RunStep(RenderContext context, RenderingData data, string step)
    {
        if (!StepRuns(data, step))
            return;
        context.Record(KeptCommands.SampleBegin(step));
        context.SetTarget(RenderTargetId.cameraColor, null);
        var mask = data.camera.cullingMask;
        switch (step)
        {
            case ShadowsSample:
                DrawShadowCasters(context, data);
                break;
            case OpaquesSample:
                context.DrawRenderers(data.cullResults, opaqueDrawing, new FilteringSettings(RenderQueueRange.opaque, mask));
                BatchDrawGroup.DrawAll(context, data.camera);
                break;
            case PostProcessingSample:
                DrawVignette(context);
                break;
            case SkyboxSample when RenderSettings.skybox is { } sky:
                context.Blit(null, RenderTargetId.cameraColor, sky, -1);
                break;
            case TransparentsSample:
                context.DrawRenderers(data.cullResults, transparentDrawing, new FilteringSettings(RenderQueueRange.transparent, mask));
                CanvasUpdateRegistry.RecordForCamera(context, data.camera);
                SafeEvents.Raise(drawingTransparents, context, data.camera);
                break;
        }
        context.Record(KeptCommands.SampleEnd(step));
    }

    /// <summary>
    /// Shadows need the camera's and the asset's consent and a shadowed light; the sky belongs to base cameras that clear to
    /// it; post-processing to cameras that ask for it.
    /// </summary>
    private static bool StepRuns(RenderingData data, string step) => step switch
    {
        ShadowsSample => data.cameraData.renderShadows && activeAsset.shadowDistance > 0f && SceneLights.shadowLight is not null,
        SkyboxSample => !data.isOverlay && data.camera.clearFlags == CameraClearFlags.Skybox,
        PostProcessingSample => data.cameraData.renderPostProcessing,
        _ => true,
    };

    /// <summary>
    /// The copies of the camera's target that it or a pass asked for, published as global textures: depth after the opaque
    /// objects, colour after the sky.
    /// </summary>
    private static void CopyCameraTextures(RenderContext context, RenderingData data, List<RenderPass> passes, string step)
    {
        var wanted = RenderPassInput.None;
        foreach (var pass in passes)
            wanted |= pass.input;
        if (step == OpaquesSample && (data.cameraData.requiresDepthTexture || (wanted & RenderPassInput.Depth) != 0))
            CopyCameraTarget(context, data, CameraDepthTexture, RenderTextureFormat.Depth, 24);
        if (step == SkyboxSample && (data.cameraData.requiresColorTexture || (wanted & RenderPassInput.Color) != 0))
            CopyCameraTarget(context, data, CameraOpaqueTexture, data.cameraTargetDescriptor.colorFormat, 0);
    }

    private static void CopyCameraTarget(RenderContext context, RenderingData data, string name, RenderTextureFormat format, int depthBits)
    {
        var id = Shader.PropertyToID(name);
        var descriptor = data.cameraTargetDescriptor with { colorFormat = format, depthBufferBits = depthBits, msaaSamples = 1 };
        context.GetTemporary(id, descriptor, FilterMode.Bilinear);
        var copy = context.ResolveTarget(RenderTargetId.Temporary(id));
        context.Blit(context.currentTarget, RenderTargetId.Temporary(id), null, -1);
        context.SetTarget(RenderTargetId.cameraColor, null);
        Shader.SetGlobalTexture(id, copy);
    }

    /// <summary>
    /// The casters' "ShadowCaster" passes, seen from the shadowed light, into its shadow map, which then is a global texture;
    /// the light's view and shadow matrix are recorded with them.
    /// </summary>
    private static void DrawShadowCasters(RenderContext context, RenderingData data)
    {
        if (SceneLights.shadowLight is not { } light)
            return;
        var mapId = Shader.PropertyToID(MainLightShadowMap);
        context.GetTemporary(mapId, new RenderTextureDescriptor(ShadowMapSize, ShadowMapSize, RenderTextureFormat.Depth, 16), FilterMode.Bilinear);
        context.SetTarget(RenderTargetId.Temporary(mapId), null);
        context.Record(KeptCommands.ClearTarget(true, false, default));
        var map = context.ResolveTarget(RenderTargetId.Temporary(mapId));
        context.Record(new ShadowViewBeginCommand(SceneLights.ShadowViewOf(light, data.camera, activeAsset.shadowDistance), map));
        context.DrawRenderers(data.cullResults, shadowDrawing, new FilteringSettings(RenderQueueRange.opaque, data.camera.cullingMask));
        context.Record(new ShadowViewEndCommand());
        Shader.SetGlobalTexture(mapId, map);
    }

    /// <summary>The vignette of the active global volumes, blended by weight in priority order, over the camera's colour.</summary>
    private static void DrawVignette(RenderContext context)
    {
        var vignette = BlendedVignette();
        if (vignette.intensity <= 0f)
            return;
        // The frame is executed after it is recorded, so each draw of it gets a material of its own values.
        var material = new Material(Shader.Find(BuiltInShaders.HiddenVignette)!);
        material.SetFloat("_VignetteIntensity", vignette.intensity);
        material.SetFloat("_VignetteSmoothness", vignette.smoothness);
        material.SetColor("_VignetteColor", vignette.color);
        material.SetVector("_VignetteCenter", new Vector4(vignette.center, 0f, 0f));
        var copyId = Shader.PropertyToID("_PostProcessingCopy");
        var source = context.currentTarget;
        if (source is null)
            return;
        context.GetTemporary(copyId, source.descriptor, FilterMode.Bilinear);
        var copy = context.ResolveTarget(RenderTargetId.Temporary(copyId));
        context.Blit(source, RenderTargetId.Temporary(copyId), null, -1);
        context.Blit(copy, RenderTargetId.cameraColor, material, 0);
        context.ReleaseTemporary(copyId);
    }

    private static (float intensity, float smoothness, Color color, Vector2 center) BlendedVignette()
    {
        var result = (intensity: 0f, smoothness: 0.2f, color: Color.black, center: new Vector2(0.5f, 0.5f));
        foreach (var volume in volumes.Where(volume => volume.isActiveAndEnabled && volume.isGlobal).OrderBy(volume => volume.priority))
        {
            var profile = volume.HasInstantiatedProfile() ? volume.profile : volume.sharedProfile;
            if (profile is null || !profile.TryGet<Vignette>(out var vignette) || !vignette.active)
                continue;
            var weight = Math.Clamp(volume.weight, 0f, 1f);
            if (vignette.intensity.overrideState)
                result.intensity += (vignette.intensity.value - result.intensity) * weight;
            if (vignette.smoothness.overrideState)
                result.smoothness += (vignette.smoothness.value - result.smoothness) * weight;
            if (vignette.color.overrideState)
                result.color = Color.Lerp(result.color, vignette.color.value, weight);
            if (vignette.center.overrideState)
                result.center = Vector2.Lerp(result.center, vignette.center.value, weight);
        }
        return result;
    }

    private static void Flush(RenderContext context, CommandBuffer cmd)
    {
        if (cmd.count == 0)
            return;
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
    }

    /// <summary>OnBecameVisible and OnBecameInvisible to the behaviours of renderers whose being seen by some camera changed.</summary>
    private static void FireVisibilityChanges()
    {
        foreach (var renderer in seenNow)
        {
            if (renderer.seenLastFrame)
                continue;
            renderer.seenLastFrame = true;
            Notify(renderer, visible: true);
        }
        foreach (var renderer in seenBefore)
        {
            if (renderer.seenInFrame == visibilityFrame)
                continue;
            renderer.seenLastFrame = false;
            if (renderer.IsAlive())
                Notify(renderer, visible: false);
        }
        (seenBefore, seenNow) = (seenNow, seenBefore);
        seenNow.Clear();
        visibilityFrame++;
    }

    private static void Notify(Renderer renderer, bool visible)
    {
        foreach (var behaviour in renderer.sceneObject.GetComponents<Behaviour>())
        {
            try
            {
                if (visible)
                    behaviour.OnBecameVisible();
                else
                    behaviour.OnBecameInvisible();
            }
            catch (Exception e)
            {
                Debug.LogException(e, behaviour);
            }
        }
    }

    private static void DrawStatistics(RenderContext context)
    {
        const int size = 16;
        context.Record(new TextCommand($"cameras {camerasRendered}  draws {context.drawCount}", new Vector2(4, Screen.height - size - 4), size, Color.white));
    }

    /// <summary>Runs a step of a feature or pass, logging what it throws so the frame goes on.</summary>
    /// <summary>Runs a step of a feature or pass with its arguments, logging what it throws; a static step allocates nothing.</summary>
    internal static void Safely<TOwner, TFirst, TSecond>(TOwner owner, TFirst first, TSecond second, Action<TOwner, TFirst, TSecond> step)
        where TOwner : class
    {
        try
        {
            step(owner, first, second);
        }
        catch (Exception e)
        {
            Debug.LogException(e, owner as EngineObject);
        }
    }

    /// <summary>The renderer and rendering data kept for cameras drawn at a nesting depth (a camera drawn from inside another's callback is one deeper).</summary>
    private static (CameraRenderer Renderer, RenderingData Data) CameraFrameAt(int depth)
    {
        while (cameraFrames.Count <= depth)
        {
            var renderer = new CameraRenderer(null);
            cameraFrames.Add((renderer, new RenderingData(null!, default, null!, renderer, false)));
        }
        return cameraFrames[depth];
    }

    internal static void Safely(Action step, EngineObject? owner)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Debug.LogException(e, owner);
        }
    }

    private readonly record struct Step(RenderPassEvent passEvent, string name);
}
