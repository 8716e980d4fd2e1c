using Engine;
using Engine.Audio;
using Engine.UI;
using Lunet;

/// <summary>
/// The engine types that the scripts reach under "CS.Engine" and "CS.Engine.UI": the scene model, rendering and
/// effects components, input, time and physics, the UI canvas and its widgets, and the vectors and rotations the
/// scripts hold as tables. Registered before any script runs.
/// </summary>
internal static class EngineScriptClasses
{
    public static void Register()
    {
        RegisterValues();
        RegisterScene();
        RegisterRendering();
        RegisterEffectsAndAudio();
        RegisterPlatform();
        RegisterUi();
        RegisterUiEvents();
        RegisterNamedByHostMembers();
    }

    /// <summary>The engine types that registered host helpers take or give, beyond those above.</summary>
    private static void RegisterNamedByHostMembers()
    {
        LuaRegistry.Register(typeof(CameraBrain));
        LuaRegistry.Register(typeof(TrackedDolly));
        LuaRegistry.Register(typeof(TimelineAsset));
        LuaRegistry.Register(typeof(Engine.Navigation.NavMeshAgent));
        LuaRegistry.Register(typeof(Engine.Navigation.NavMeshPath));
        LuaRegistry.Register(typeof(Routine));
        LuaRegistry.Register(typeof(WaitForEndOfFrame));
        LuaRegistry.Register(typeof(WaitForFixedUpdate));
        LuaRegistry.Register(typeof(WaitForSeconds));
        LuaRegistry.Register(typeof(WaitForSecondsRealtime));
        LuaRegistry.Register(typeof(Engine.Tweening.Ease));
        LuaRegistry.Register(typeof(Engine.Tweening.LoopType));
        LuaRegistry.Register(typeof(Engine.Tweening.Tween));
        LuaRegistry.Register<Engine.Tweening.Tweener<float>>();
        LuaRegistry.Register(typeof(RaycastResult));
        LuaRegistry.Register(typeof(SkeletonGraphic));
        LuaRegistry.Register(typeof(Vector2Int));
        LuaRegistry.Register(typeof(SpriteAtlas));
        LuaRegistry.Register(typeof(RenderContext));
        LuaRegistry.Register(typeof(Vector3Int));
        LuaRegistry.Register(typeof(Gradient));
        LuaRegistry.Register(typeof(Volume));
    }

    private static void RegisterValues()
    {
        LuaRegistry.RegisterTableValue(Vector2Script.Shape);
        LuaRegistry.RegisterTableValue(Vector3Script.Shape);
        LuaRegistry.RegisterTableValue(Vector4Script.Shape);
        LuaRegistry.RegisterTableValue(QuaternionScript.Shape);
        LuaRegistry.RegisterAs<System.Numerics.Matrix4x4>("Engine.Matrix4x4");
        LuaRegistry.Register(typeof(Color));
        LuaRegistry.Register(typeof(Color32));
        LuaRegistry.Register(typeof(Rect));
        LuaRegistry.Register(typeof(Bounds));
        LuaRegistry.Register(typeof(Ray));
        LuaRegistry.Register(typeof(Plane));
        LuaRegistry.Register(typeof(Mathf));
        LuaRegistry.Register(typeof(Engine.Random));
    }

    private static void RegisterScene()
    {
        LuaRegistry.Register(typeof(EngineObject));
        LuaRegistry.Register(typeof(SceneObject));
        LuaRegistry.Register(typeof(Component));
        LuaRegistry.Register(typeof(Behaviour));
        LuaRegistry.Register(typeof(Transform));
        LuaRegistry.Register(typeof(RectTransform));
        LuaRegistry.Register(typeof(Space));
    }

    private static void RegisterRendering()
    {
        LuaRegistry.Register(typeof(Camera));
        LuaRegistry.Register(typeof(Light));
        LuaRegistry.Register(typeof(Renderer));
        LuaRegistry.Register(typeof(MeshRenderer));
        LuaRegistry.Register(typeof(SpriteRenderer));
        LuaRegistry.Register(typeof(LineRenderer));
        LuaRegistry.Register(typeof(Mesh));
        LuaRegistry.Register(typeof(AnimationCurve));
        LuaRegistry.Register(typeof(RuntimeAnimatorController));
        LuaRegistry.Register(typeof(Material));
        LuaRegistry.Register(typeof(MaterialPropertyBlock));
        LuaRegistry.Register(typeof(Shader));
        LuaRegistry.Register(typeof(Texture));
        LuaRegistry.Register(typeof(Texture2D));
        LuaRegistry.Register(typeof(Sprite));
        // The sample content's first screens drew with the engine's immediate 2D drawing; scripts may still.
        LuaRegistry.Register(typeof(Draw2D));
        LuaRegistry.Register(typeof(VirtualCamera));
    }

    private static void RegisterEffectsAndAudio()
    {
        LuaRegistry.Register(typeof(Animation));
        LuaRegistry.Register(typeof(Animator));
        LuaRegistry.Register(typeof(ParticleSystem));
        LuaRegistry.Register(typeof(PlayableDirector));
        LuaRegistry.Register(typeof(AudioSource));
        LuaRegistry.Register(typeof(AudioClip));
    }

    private static void RegisterPlatform()
    {
        LuaRegistry.Register(typeof(Time));
        LuaRegistry.Register(typeof(Screen));
        // Feeding frames of input is the loop's business, not a script's.
        LuaRegistry.RegisterExcept(typeof(Input), nameof(Input.Advance));
        LuaRegistry.Register(typeof(Touch));
        LuaRegistry.Register(typeof(TouchPhase));
        LuaRegistry.Register(typeof(KeyCode));
        LuaRegistry.RegisterExcept(typeof(Application), nameof(Application.Reset), nameof(Application.SetDataPath), nameof(Application.TriggerLowMemory));
        LuaRegistry.Register(typeof(Physics));
        LuaRegistry.Register(typeof(RaycastHit));
        LuaRegistry.Register(typeof(LayerMask));
        LuaRegistry.Register(typeof(Collider));
        LuaRegistry.Register(typeof(BoxCollider));
        LuaRegistry.Register(typeof(Debug));
    }

    private static void RegisterUi()
    {
        LuaRegistry.Register(typeof(Canvas));
        LuaRegistry.Register(typeof(CanvasGroup));
        LuaRegistry.Register(typeof(CanvasScaler));
        LuaRegistry.Register(typeof(Graphic));
        LuaRegistry.Register(typeof(MaskableGraphic));
        LuaRegistry.Register(typeof(Image));
        LuaRegistry.Register(typeof(RawImage));
        LuaRegistry.Register(typeof(Text));
        LuaRegistry.Register(typeof(GlyphLabel));
        LuaRegistry.Register(typeof(Font));
        LuaRegistry.Register(typeof(Selectable));
        LuaRegistry.Register(typeof(Button));
        LuaRegistry.Register(typeof(Toggle));
        LuaRegistry.Register(typeof(ToggleGroup));
        LuaRegistry.Register(typeof(Slider));
        LuaRegistry.Register(typeof(Scrollbar));
        LuaRegistry.Register(typeof(ScrollRect));
        LuaRegistry.Register(typeof(Dropdown));
        LuaRegistry.Register(typeof(InputField));
        LuaRegistry.Register(typeof(GlyphInputField));
        LuaRegistry.Register(typeof(LayoutElement));
        LuaRegistry.Register(typeof(LayoutGroup));
        LuaRegistry.Register(typeof(HorizontalOrVerticalLayoutGroup));
        LuaRegistry.Register(typeof(HorizontalLayoutGroup));
        LuaRegistry.Register(typeof(VerticalLayoutGroup));
        LuaRegistry.Register(typeof(GridLayoutGroup));
        LuaRegistry.Register(typeof(ContentSizeFitter));
        LuaRegistry.Register(typeof(RectTransformUtility));
    }

    private static void RegisterUiEvents()
    {
        LuaRegistry.Register(typeof(EventSystem));
        LuaRegistry.Register(typeof(EventTrigger));
        LuaRegistry.Register(typeof(GraphicRaycaster));
        LuaRegistry.Register(typeof(EventTriggerType));
        LuaRegistry.Register(typeof(BaseEventData));
        LuaRegistry.Register(typeof(PointerEventData));
        LuaRegistry.Register(typeof(UIEvent));
        LuaRegistry.Register(typeof(UIEvent<bool>));
        LuaRegistry.Register(typeof(UIEvent<float>));
        LuaRegistry.Register(typeof(UIEvent<int>));
        LuaRegistry.Register(typeof(UIEvent<string>));
        LuaRegistry.Register(typeof(UIEvent<System.Numerics.Vector2>));
    }
}
