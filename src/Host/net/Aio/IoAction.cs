namespace Aio;

/// <summary>A unit of work handed from another thread to the thread that drives a component.</summary>
public delegate void IoAction();
