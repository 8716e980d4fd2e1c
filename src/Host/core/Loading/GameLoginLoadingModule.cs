/// <summary>Framework module of the launcher's loading view.</summary>
// Completed with the loading screens.
public class GameLoginLoadingModule : GameBaseModule
{
}
