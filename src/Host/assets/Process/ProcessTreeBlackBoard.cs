/// <summary>Base of the data that the nodes of one update share.</summary>
public class ProcessTreeBlackBoard
{
}
