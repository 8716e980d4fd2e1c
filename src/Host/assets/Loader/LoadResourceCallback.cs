using Engine;

namespace MavScript;

/// <summary>Reports one load: the loaded object (null when the load failed) and the handle of this load.</summary>
public delegate void LoadResourceCallback(EngineObject? obj, int gUid);
