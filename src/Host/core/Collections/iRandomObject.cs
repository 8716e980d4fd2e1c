/// <summary>An element that takes part in weighted random choice.</summary>
public interface iRandomObject
{
    int Weight { get; set; }
}
