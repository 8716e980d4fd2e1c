namespace Engine.UI;

/// <summary>A press landed on the object (the first down handler at or above the hit).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
