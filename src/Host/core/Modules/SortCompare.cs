/// <summary>Negative when <paramref name="source"/> sorts before <paramref name="other"/>, 0 on a tie, positive after.</summary>
public delegate int SortCompare<in T>(T source, T other);
