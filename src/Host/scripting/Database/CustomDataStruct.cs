using SQLite;

/// <summary>Free data of the scripts under a key.</summary>
[Table("customData")]
public class CustomDataStruct : IDatabaseStruct
{
    [PrimaryKey]
    public string? Key { get; set; }
    public string? Content { get; set; }
}
