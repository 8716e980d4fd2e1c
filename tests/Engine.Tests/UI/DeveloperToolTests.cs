using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class DeveloperToolTests
{
    private sealed class Panel : Behaviour
    {
        public int clicks;

        protected internal override void OnGUI()
        {
            ImmediateLayout.Space(105);
            ImmediateLayout.BeginHorizontal();
            ImmediateLayout.Space(50);
            if (ImmediateLayout.Button("Log", ImmediateLayout.Width(80), ImmediateLayout.Height(60)))
                clicks++;
            ImmediateLayout.Label("after");
            ImmediateLayout.EndHorizontal();
        }
    }

    private sealed class Receiver : Behaviour, ILogViewerReceiver
    {
        public readonly List<string> calls = new();

        public void OnPreStart(LogViewer viewer)
        {
            calls.Add("pre start");
            viewer.buttonSize = new Vector2(48, 48);
            viewer.UserData = "build 7";
        }

        public void OnHideReporter(LogViewer viewer) => calls.Add("hide");

        public void OnShowReporter(LogViewer viewer) => calls.Add("show");

        public void OnLog(LogViewer viewer, LogViewer.Entry entry) => calls.Add("log " + entry.condition);
    }

    public static TheoryData<Vector2, int> Releases => new()
    {
        { new Vector2(90, 135), 1 },
        { new Vector2(300, 135), 0 },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void An_immediate_button_is_true_when_released_over_it_after_a_press_on_it(Vector2 releaseTopLeft, int expectedClicks)
    {
        var events = new EventScene().Ready();
        var panel = new SceneObject("panel", typeof(Panel)).GetComponent<Panel>()!;
        var pressAt = new Vector2(90, 720 - 135);

        events.Play(events.Touches().Press(pressAt).MoveTo(new Vector2(releaseTopLeft.X, 720 - releaseTopLeft.Y)).Release().Idle());

        Assert.Equal(expectedClicks, panel.clicks);
        var rects = events.scene.run.Backend.LastFrame.OfType<RectCommand>().ToList();
        Assert.Contains(rects, r => r.rect == new Rect(50, 720 - 105 - 60, 80, 60));
        var label = Assert.Single(events.scene.run.Backend.LastFrame.OfType<TextCommand>(), t => t.text == "after");
        Assert.True(label.position.X >= 130);
    }

    [Fact]
    public void A_new_run_counts_its_controls_and_lays_them_out_afresh_whatever_frame_the_last_run_ended_on()
    {
        var previous = new EngineRun();
        new SceneObject("previous", typeof(Buttons)).GetComponent<Buttons>()!.rects = [new Rect(0, 0, 20, 20), new Rect(80, 120, 40, 40)];
        Press(previous, true);
        var run = new EngineRun();
        var buttons = new SceneObject("buttons", typeof(Buttons)).GetComponent<Buttons>()!;
        buttons.rects = [new Rect(80, 120, 40, 40)];

        Press(run, true);
        var box = run.Backend.LastFrame.OfType<RectCommand>().First().rect;
        Press(run, false);

        Assert.Equal(1, buttons.clicks);
        Assert.Equal(720f, box.yMax);
    }

    /// <summary>One frame with the left button held, or released, at (90, 135) from the top-left.</summary>
    private static void Press(EngineRun run, bool down)
    {
        run.Backend.EnqueueInput(HeadlessBackend.NeutralInput with { MousePosition = new Vector2(90, 135), LeftButtonDown = down });
        run.Frame();
    }

    /// <summary>A laid-out box at the top-left, then buttons at fixed places.</summary>
    private sealed class Buttons : Behaviour
    {
        public Rect[] rects = [];
        public int clicks;

        protected internal override void OnGUI()
        {
            ImmediateLayout.Box("box");
            foreach (var rect in rects)
            {
                if (ImmediateGui.Button(rect, ""))
                    clicks++;
            }
        }
    }

    [Fact]
    public void The_joystick_reports_the_drag_within_its_radius_and_resets_on_release()
    {
        var events = new EventScene();
        var stick = events.scene.Add<OnScreenJoystick>("stick", Vector2.Zero, new Vector2(200, 200));
        events.Ready();
        var centre = EventScene.Screen(Vector2.Zero);
        var readings = new List<Vector2>();

        events.Play(events.Touches().Press(centre + new Vector2(50, 0)));
        readings.Add(stick.Direction);
        events.Play(events.Touches().MoveTo(centre + new Vector2(0, 300)));
        readings.Add(stick.Direction);
        events.Play(events.Touches().Release());
        readings.Add(stick.Direction);

        Assert.Same(stick, OnScreenJoystick.instance);
        Assert.Equal(new[] { new Vector2(0.5f, 0), new Vector2(0, 1), Vector2.Zero }, readings);
        Assert.False(stick.Raycast(centre + new Vector2(90, 90), null));
        Assert.True(stick.Raycast(centre + new Vector2(60, 60), null));
    }

    [Fact]
    public void A_selected_input_field_takes_typed_keys_up_to_its_limit_and_ends_the_edit_on_enter()
    {
        var events = new EventScene();
        var field = events.scene.Add<Image>("field", Vector2.Zero, new Vector2(200, 40)).sceneObject.AddComponent<InputField>();
        var label = events.scene.Add<Text>("label", Vector2.Zero, new Vector2(200, 40), field.transform);
        label.raycastTarget = false;
        field.textComponent = label;
        field.characterLimit = 3;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        events.Ready();

        events.Play(events.Touches().Press(EventScene.Screen(Vector2.Zero)).Release()
            .HoldKeys(KeyCode.LeftShift, KeyCode.H).Idle().HoldKeys().Idle()
            .HoldKeys(KeyCode.I, KeyCode.Alpha4).Idle().HoldKeys(KeyCode.Z).Idle()
            .HoldKeys(KeyCode.Enter).Idle().HoldKeys(KeyCode.Q).Idle());

        Assert.Equal("Hi4", field.text);
        Assert.Equal("Hi4", label.text);
        Assert.Equal(new[] { "H", "Hi4" }, changes);
        Assert.Equal(new[] { "Hi4" }, ends);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_dropdown_lists_its_options_from_the_template_and_picking_one_sets_the_value()
    {
        var scene = new CanvasScene();
        var dropdown = scene.Add<Dropdown>("dropdown", Vector2.Zero, new Vector2(160, 30));
        var caption = scene.Add<Text>("caption", Vector2.Zero, new Vector2(160, 30), dropdown.transform);
        var template = scene.Add<Image>("template", new Vector2(0, -60), new Vector2(160, 90), dropdown.transform);
        var item = scene.Add<Toggle>("item", new Vector2(0, 30), new Vector2(160, 30), template.transform);
        scene.Add<Text>("item label", Vector2.Zero, new Vector2(160, 30), item.transform);
        template.sceneObject.SetActive(false);
        dropdown.template = template.rectTransform;
        dropdown.captionText = caption;
        var values = new List<int>();
        dropdown.onValueChanged.AddListener(values.Add);
        dropdown.AddOptions(new List<string> { "low", "middle", "high" });
        scene.Frame();

        dropdown.Show();
        var picked = SceneObject.Find("Item 2: high")!.GetComponent<Toggle>()!;
        var labels = dropdown.transform.Find("Dropdown List")!.sceneObject.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        var secondY = ((RectTransform)SceneObject.Find("Item 1: middle")!.transform).anchoredPosition.Y;
        picked.isOn = true;

        Assert.Equal(new[] { "low", "middle", "high" }, labels);
        Assert.Equal(0f, secondY);
        Assert.Equal(new[] { 2 }, values);
        Assert.Equal("high", caption.text);
        Assert.False(dropdown.isExpanded);
        dropdown.ClearOptions();
        Assert.Equal((0, ""), (dropdown.value, caption.text));
    }

    [Fact]
    public void An_event_trigger_raises_the_entries_of_the_event_kind()
    {
        var events = new EventScene();
        var trigger = events.scene.Add<Image>("target", Vector2.Zero, new Vector2(50, 50)).sceneObject.AddComponent<EventTrigger>();
        var kinds = new List<EventTriggerType>();
        foreach (var kind in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerClick })
        {
            var entry = new EventTrigger.Entry { eventID = kind };
            entry.callback.AddListener(_ => kinds.Add(kind));
            trigger.triggers.Add(entry);
        }
        events.Ready();

        events.Play(events.Touches().Press(EventScene.Screen(Vector2.Zero)).Release());

        Assert.Equal(new[] { EventTriggerType.PointerDown, EventTriggerType.PointerClick }, kinds);
    }

    [Fact]
    public void The_log_viewer_keeps_messages_and_tells_its_receivers()
    {
        var events = new EventScene().Ready();
        var obj = new SceneObject("reporter", typeof(LogViewer), typeof(Receiver));
        var viewer = obj.GetComponent<LogViewer>()!;
        var receiver = obj.GetComponent<Receiver>()!;
        events.Frames(1);

        Debug.Log("hello");
        events.Play(events.Touches().Press(new Vector2(10, 710)).Release());
        var shownAfterClick = viewer.isShowing;
        viewer.Hide();

        Assert.True(shownAfterClick);
        Assert.Equal((new Vector2(48, 48), "build 7"), (viewer.buttonSize, viewer.UserData));
        Assert.Contains(viewer.logs, entry => entry.condition == "hello" && entry.type == LogType.Log);
        Assert.Equal(new[] { "pre start", "log hello", "show", "hide" }, receiver.calls);
    }

    [Fact]
    public void The_profiler_writes_a_line_per_frame_while_enabled_and_keeps_area_and_category_flags()
    {
        var events = new EventScene().Ready();
        var file = Path.Combine(Path.GetTempPath(), $"profile-{Guid.NewGuid():N}.txt");
        try
        {
            Profiler.logFile = file;
            Profiler.SetAreaEnabled(ProfilerArea.Audio, false);
            Profiler.enabled = true;
            events.Frames(3);
            Profiler.enabled = false;
            events.Frames(2);

            var lines = File.ReadAllLines(file);
            Assert.Equal(4, lines.Length);
            Assert.All(lines.Skip(1), line => Assert.DoesNotContain("Audio", line.Split('\t')[3]));
            Assert.False(Profiler.GetAreaEnabled(ProfilerArea.Audio));
            Assert.True(ProfilerCategory.Render.enabled);
        }
        finally
        {
            Profiler.enabled = false;
            Profiler.logFile = string.Empty;
            Profiler.SetAreaEnabled(ProfilerArea.Audio, true);
            File.Delete(file);
        }
    }
}
