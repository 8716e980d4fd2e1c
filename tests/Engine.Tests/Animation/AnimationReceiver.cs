namespace Engine.Tests;

/// <summary>Records the animation events it receives, with their text argument.</summary>
internal sealed class AnimationReceiver : Behaviour
{
    public List<string> received = new();

    public void OnHit(string argument) => received.Add("hit:" + argument);

    public void OnEnd() => received.Add("end");
}
