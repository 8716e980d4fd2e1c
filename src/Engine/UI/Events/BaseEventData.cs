namespace Engine.UI;

/// <summary>What every event carries: the event system that sent it and whether a handler marked it used.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    public bool used { get; private set; }

    /// <summary>The object selected when the event was sent.</summary>
    public SceneObject? selectedObject => eventSystem?.currentSelectedGameObject;

    public void Use() => used = true;

    /// <summary>Clears <see cref="used"/> so the same data can carry the next event.</summary>
    public virtual void Reset() => used = false;
}
