/// <summary>Framework module that runs the host's HTTP requests.</summary>
// Completed with the HTTP module.
public class HttpRequestModule : GameBaseModule
{
    public override bool Updatable => true;

    public override void Update(float elapsedTime, float realElapsedTime)
    {
    }
}
