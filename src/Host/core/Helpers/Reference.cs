/// <summary>Marks a serialised field as a reference to an asset of <see cref="RefType"/> at <see cref="Path"/>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class Reference : Attribute
{
    public Reference(ReferenceType refType)
    {
        RefType = refType;
    }

    public ReferenceType RefType { get; }

    public string? Path { get; set; }
}
