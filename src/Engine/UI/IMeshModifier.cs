namespace Engine.UI;

/// <summary>A component beside a graphic that changes the graphic's mesh each time it is rebuilt (shear, outline, gradient).</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMeshBuilder builder);
}
