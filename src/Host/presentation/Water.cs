using Engine;

/// <summary>The water component; callers switch it through its enabled flag.</summary>
// Completed with scene presentation.
public class Water : Behaviour
{
}
