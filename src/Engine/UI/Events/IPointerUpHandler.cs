namespace Engine.UI;

/// <summary>The press that went to this object ended, or a drag elsewhere took it over.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
