namespace Engine;

/// <summary>Front and back faces turned (or turned back) for the draws that follow, as <see cref="Graphics.invertCulling"/> was set.</summary>
public sealed record InvertCullingCommand(bool inverted) : DrawCommand;
