using Engine;

namespace MavScript;

/// <summary>Reports several instances of one scene-object template with their handles, in the same order.</summary>
public delegate void LoadResourceCallbackMulti(EngineObject?[] obj, int[] gUid);
