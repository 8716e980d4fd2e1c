namespace Engine;

/// <summary>One recorded drawing step. Coordinates are screen pixels with the origin at the bottom-left.</summary>
public abstract record DrawCommand;
