/// <summary>Framework module of the game link to the game server.</summary>
// Completed with the game link.
public class SocketManager : GameBaseModule
{
    public override bool Updatable => true;

    public override void Update(float elapsedTime, float realElapsedTime)
    {
    }
}
