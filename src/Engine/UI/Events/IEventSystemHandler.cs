namespace Engine.UI;

/// <summary>The base of every interface a component implements to receive events from the event system.</summary>
public interface IEventSystemHandler
{
}
