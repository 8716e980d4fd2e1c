/// <summary>Framework module of all sound.</summary>
// Completed with the audio system.
public class AudioModule : GameBaseModule
{
}
