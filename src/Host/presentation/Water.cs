using Engine;

namespace WaterSystem;

/// <summary>The water component; callers switch it through its enabled flag.</summary>
// Stand-in until scene presentation: prepares no water data yet.
public class Water : Behaviour
{
}
