namespace Lunet;

/// <summary>Fills the unused type slots of <see cref="CallArguments{T1,T2,T3,T4,T5,T6}"/>.</summary>
internal readonly struct NoArgument;
