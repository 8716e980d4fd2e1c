/// <summary>Framework module of the launcher's loading view.</summary>
// Stand-in until the loading screens: owns no loading view or message box yet.
public class GameLoginLoadingModule : GameBaseModule
{
}
