using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class PointerEventTests
{
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> events = new();

        public void OnPointerDown(PointerEventData eventData) => events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => events.Add("click");

        public void OnPointerEnter(PointerEventData eventData) => events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => events.Add("exit");
    }

    public static TheoryData<float, bool> DragDistances => new()
    {
        { 30f, true },
        { 5f, false },
    };

    [Fact]
    public void Pressing_and_releasing_a_button_clicks_it_once()
    {
        var events = new EventScene();
        var button = events.scene.Add<Image>("button", Vector2.Zero, new Vector2(100, 40)).sceneObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        events.Ready();

        events.Play(events.Touches().Press(EventScene.Screen(Vector2.Zero)).Hold().Release().Idle());

        Assert.Equal(1, clicks);
    }

    [Theory]
    [MemberData(nameof(DragDistances))]
    public void A_drag_past_the_threshold_moves_the_list_and_cancels_the_buttons_press(float distance, bool dragged)
    {
        var events = new EventScene();
        var (list, button) = events.AddScrollList();
        var recorder = button.sceneObject.AddComponent<Recorder>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        events.Frames(1);
        var start = list.content!.anchoredPosition;
        var at = EventScene.Screen(new Vector2(0, 130));

        events.Play(events.Touches().Press(at).MoveTo(at + new Vector2(0, distance), 3).Release().Idle());

        Assert.Equal(new[] { "enter", "down" }, recorder.events.Take(2));
        Assert.Equal(dragged, list.content.anchoredPosition.Y > start.Y);
        Assert.Equal(dragged ? 0 : 1, clicks);
        Assert.Equal(dragged ? new[] { "down", "up" } : new[] { "down", "up", "click" }, recorder.events.Where(e => e is not ("enter" or "exit")));
    }

    [Fact]
    public void Execute_reports_whether_the_object_had_a_handler()
    {
        var events = new EventScene();
        var plain = events.scene.Add<Image>("plain", Vector2.Zero, new Vector2(10, 10)).sceneObject;
        var recorder = events.scene.Add<Recorder>("recorder", Vector2.Zero, new Vector2(10, 10));
        var data = new PointerEventData(events.eventSystem);

        var plainHandled = ExecuteEvents.Execute(plain, data, ExecuteEvents.pointerClickHandler);
        var recorderHandled = ExecuteEvents.Execute(recorder.sceneObject, data, ExecuteEvents.pointerClickHandler);

        Assert.Equal((false, true), (plainHandled, recorderHandled));
        Assert.Equal(new[] { "click" }, recorder.events);
    }

    [Fact]
    public void Hits_sort_later_siblings_first_and_higher_canvas_orders_first()
    {
        var events = new EventScene();
        var first = events.scene.Add<Image>("first", Vector2.Zero, new Vector2(100, 100));
        var second = events.scene.Add<Image>("second", Vector2.Zero, new Vector2(100, 100));
        var top = new SceneObject("top", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster)).GetComponent<Canvas>()!;
        top.sortingOrder = 10;
        var onTop = events.scene.Add<Image>("onTop", Vector2.Zero, new Vector2(100, 100), top.transform);
        events.Frames(1);
        var results = new List<RaycastResult>();

        events.eventSystem.RaycastAll(new PointerEventData(events.eventSystem) { position = EventScene.Screen(Vector2.Zero) }, results);

        Assert.Equal(new[] { onTop.sceneObject, second.sceneObject, first.sceneObject }, results.Select(r => r.sceneObject));
        Assert.Equal(new[] { 0, 1, 2 }, results.Select(r => r.index));
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_or_sit_under_a_non_blocking_group_are_not_hit()
    {
        var events = new EventScene();
        events.scene.Add<Image>("ghost", Vector2.Zero, new Vector2(100, 100)).raycastTarget = false;
        var group = events.scene.Add<CanvasGroup>("group", Vector2.Zero, new Vector2(100, 100));
        group.blocksRaycasts = false;
        events.scene.Add<Image>("under group", Vector2.Zero, new Vector2(100, 100), group.transform);
        events.Frames(1);
        var results = new List<RaycastResult>();
        var data = new PointerEventData(events.eventSystem) { position = EventScene.Screen(Vector2.Zero) };

        events.eventSystem.RaycastAll(data, results);

        Assert.Empty(results);
        Assert.False(events.eventSystem.IsPointerOverUI());
    }

    [Fact]
    public void The_hovering_mouse_enters_and_exits_and_the_last_enabled_event_system_is_current()
    {
        var events = new EventScene();
        var recorder = events.scene.Add<Image>("target", Vector2.Zero, new Vector2(100, 100)).sceneObject.AddComponent<Recorder>();
        var second = new SceneObject("second events", typeof(EventSystem)).GetComponent<EventSystem>()!;
        var currentWithBoth = EventSystem.current;
        second.enabled = false;
        events.Ready();

        events.Hover(EventScene.Screen(Vector2.Zero));
        events.Hover(EventScene.Screen(new Vector2(400, 0)));

        Assert.Same(second, currentWithBoth);
        Assert.Same(events.eventSystem, EventSystem.current);
        Assert.Equal(new[] { "enter", "exit" }, recorder.events);
    }
}
