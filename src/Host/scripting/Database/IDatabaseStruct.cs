/// <summary>A row of the per-player database: a plain class whose public properties are its table's columns.</summary>
public interface IDatabaseStruct
{
    /// <summary>The row's primary key.</summary>
    string? Key { get; set; }
}
