namespace Engine;

/// <summary>A wait asked once a frame, in the routine stage, whether it still holds; the routine resumes when it does not.</summary>
public abstract class CustomWait
{
    public abstract bool keepWaiting { get; }
}
