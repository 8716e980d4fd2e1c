using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class WidgetTests
{
    public sealed class Target
    {
        public readonly List<string> calls = new();

        public void Note(string text) => calls.Add(text);

        public void Fail() => throw new InvalidOperationException("listener failed");
    }

    [Fact]
    public void A_toggle_raises_its_event_only_when_the_value_changes()
    {
        var scene = new CanvasScene();
        var toggle = scene.Add<Toggle>("toggle", Vector2.Zero, new Vector2(20, 20));
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        toggle.isOn = false;
        var afterSameValue = values.Count;
        toggle.isOn = true;
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(0, afterSameValue);
        Assert.Equal(new[] { true }, values);
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        var scene = new CanvasScene();
        var group = scene.Add<ToggleGroup>("group", Vector2.Zero, new Vector2(100, 100));
        var first = scene.Add<Toggle>("first", Vector2.Zero, new Vector2(20, 20), group.transform);
        var second = scene.Add<Toggle>("second", Vector2.Zero, new Vector2(20, 20), group.transform);
        first.group = group;
        second.group = group;
        first.isOn = true;

        second.isOn = true;
        second.isOn = false;

        Assert.Equal((false, true), (first.isOn, second.isOn));
    }

    [Fact]
    public void Remove_all_listeners_keeps_the_template_listeners_which_run_first_and_are_guarded()
    {
        var target = new Target();
        var clicked = new Button.ButtonClickedEvent();
        clicked.AddPersistentListener(target, nameof(Target.Fail));
        clicked.AddPersistentListener(target, nameof(Target.Note), "template");
        clicked.AddListener(() => target.Note("run time"));
        clicked.RemoveAllListeners();
        clicked.AddListener(() => target.Note("added after"));

        clicked.Invoke();

        Assert.Equal(new[] { "template", "added after" }, target.calls);
        Assert.Equal(2, clicked.GetPersistentEventCount());
        Assert.Equal(nameof(Target.Note), clicked.GetPersistentMethodName(1));
    }

    [Fact]
    public void A_value_event_passes_its_argument_to_template_methods_taking_it()
    {
        var target = new Target();
        var changed = new UIEvent<string>();
        changed.AddPersistentListener(target, nameof(Target.Note));

        changed.Invoke("value");

        Assert.Equal(new[] { "value" }, target.calls);
    }

    [Fact]
    public void A_list_pulled_past_its_bottom_stretches_elastically_returns_and_reports_every_moving_frame()
    {
        var events = new EventScene().Ready();
        var (list, _) = events.AddScrollList();
        var content = list.content!;
        var reports = new List<(int Frame, Vector2 Position)>();
        list.onValueChanged.AddListener(position => reports.Add((Time.frameCount, position)));
        events.Frames(1);
        var start = EventScene.Screen(new Vector2(0, -150));

        events.Play(events.Touches().Press(start).MoveTo(start + new Vector2(0, 710), 71));
        var pulled = (content.anchoredPosition.Y, list.verticalNormalizedPosition);
        reports.Clear();
        var moved = new List<int>();
        var last = content.anchoredPosition;
        void NoteMove()
        {
            if (content.anchoredPosition != last)
                moved.Add(Time.frameCount);
            last = content.anchoredPosition;
        }
        events.Play(events.Touches().Release());
        NoteMove();
        for (var i = 0; i < 90; i++)
        {
            events.Frames(1);
            NoteMove();
        }
        var settled = list.verticalNormalizedPosition;
        var reportsWhileReturning = reports.Select(r => r.Frame).ToList();
        reports.Clear();
        content.anchoredPosition = new Vector2(0, 100);
        events.Frames(2);

        Assert.Equal(600f + ScrollRect.RubberDelta(100f, 400f), pulled.Y, 0.01f);
        Assert.Equal(48.35f, ScrollRect.RubberDelta(100f, 400f), 0.01f);
        Assert.True(pulled.verticalNormalizedPosition < 0f);
        Assert.Equal(0f, settled, 0.001f);
        Assert.Equal(moved, reportsWhileReturning);
        Assert.True(moved.Count > 3);
        var (_, position) = Assert.Single(reports);
        Assert.Equal(1f - 100f / 600f, position.Y, 0.001f);
    }

    [Fact]
    public void Pressing_a_slider_sets_its_value_from_the_point_along_its_track_and_moves_the_fill()
    {
        var events = new EventScene();
        var slider = events.scene.Add<Image>("slider", Vector2.Zero, new Vector2(200, 20)).sceneObject.AddComponent<Slider>();
        var fill = events.scene.Add<Image>("fill", Vector2.Zero, Vector2.Zero, slider.transform);
        fill.raycastTarget = false;
        slider.fillRect = fill.rectTransform;
        slider.maxValue = 10;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        events.Ready();

        events.Play(events.Touches().Press(EventScene.Screen(new Vector2(-50, 0))).Release());

        Assert.Equal(new[] { 2.5f }, values);
        Assert.Equal(0.25f, fill.rectTransform.anchorMax.X, 0.0001f);
    }

    [Fact]
    public void A_scroll_rect_drives_its_scrollbar_and_the_scrollbar_moves_the_content()
    {
        var events = new EventScene().Ready();
        var (list, _) = events.AddScrollList();
        var bar = events.scene.Add<Scrollbar>("bar", new Vector2(200, 0), new Vector2(20, 400));
        var handle = events.scene.Add<Image>("handle", Vector2.Zero, Vector2.Zero, bar.transform);
        bar.handleRect = handle.rectTransform;
        bar.direction = TrackDirection.BottomToTop;
        list.verticalScrollbar = bar;
        events.Frames(2);
        var (size, atTop) = (bar.size, bar.value);

        bar.value = 0f;
        events.Frames(1);

        Assert.Equal((0.4f, 1f), (size, atTop));
        Assert.Equal(600f, list.content!.anchoredPosition.Y, 0.01f);
        Assert.Equal(0f, list.verticalNormalizedPosition, 0.001f);
    }
}
