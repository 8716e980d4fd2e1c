/// <summary>The argument type of the event bus.</summary>
public abstract class GameEventArgs : BaseEventArgs
{
}
