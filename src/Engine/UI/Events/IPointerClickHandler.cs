namespace Engine.UI;

/// <summary>The press was released over the same click handler it went down on.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
