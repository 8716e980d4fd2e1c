/// <summary>Framework module of all sound.</summary>
// Stand-in until the audio system: plays nothing yet.
public class AudioModule : GameBaseModule
{
}
