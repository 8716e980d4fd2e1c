namespace ADebugger;

/// <summary>A socket completion handed from a system thread to the thread that calls <see cref="AServer.Process"/>.</summary>
public delegate void IoAction();
