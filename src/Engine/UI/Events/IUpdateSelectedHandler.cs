namespace Engine.UI;

/// <summary>Sent to the selected object once a frame.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
