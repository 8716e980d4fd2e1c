using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A canvas scene with an event system, a pointer input module and a raycaster on the canvas; plays scripted touches frame by frame.</summary>
internal sealed class EventScene
{
    public const float FrameSeconds = 1f / 60f;

    public EventScene()
    {
        scene = new CanvasScene();
        scene.canvas.sceneObject.AddComponent<GraphicRaycaster>();
        eventSystem = new SceneObject("events", typeof(EventSystem), typeof(PointerInputModule)).GetComponent<EventSystem>()!;
    }

    /// <summary>Runs a first frame so the canvas has its screen rect before the first input.</summary>
    public EventScene Ready()
    {
        Frames(1);
        return this;
    }

    public CanvasScene scene { get; }

    public EventSystem eventSystem { get; }

    /// <summary>The screen pixel of a canvas position (the canvas is the screen, centred).</summary>
    public static Vector2 Screen(Vector2 canvasPosition) => canvasPosition + new Vector2(640, 360);

    public TouchSequence Touches() => new(720);

    /// <summary>A vertical scroll list 300x400 with a 1000-high content and a button at the top of the content.</summary>
    public (ScrollRect List, Button Button) AddScrollList()
    {
        var list = scene.Add<Image>("list", Vector2.Zero, new Vector2(300, 400)).sceneObject;
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = (RectTransform)new SceneObject("content", typeof(RectTransform)).transform;
        content.SetParent(list.transform, false);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        scroll.content = content;
        var button = scene.Add<Image>("button", Vector2.Zero, new Vector2(200, 60), content).sceneObject;
        var buttonRect = (RectTransform)button.transform;
        buttonRect.anchorMin = buttonRect.anchorMax = new Vector2(0.5f, 1);
        buttonRect.anchoredPosition = new Vector2(0, -50);
        return (scroll, button.AddComponent<Button>());
    }

    /// <summary>Runs one frame per scripted input frame, then a quiet one.</summary>
    public void Play(TouchSequence sequence)
    {
        foreach (var frame in sequence.Frames)
        {
            scene.run.Backend.EnqueueInput(frame);
            scene.run.Frame(FrameSeconds);
        }
    }

    /// <summary>One frame with the mouse at a screen pixel and its button up.</summary>
    public void Hover(Vector2 screen)
    {
        scene.run.Backend.EnqueueInput(HeadlessBackend.NeutralInput with { MousePosition = new Vector2(screen.X, 720 - screen.Y) });
        scene.run.Frame(FrameSeconds);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            scene.run.Frame(FrameSeconds);
    }
}
