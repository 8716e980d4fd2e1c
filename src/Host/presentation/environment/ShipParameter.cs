/// <summary>The ship's extent along x and in height.</summary>
public class ShipParameter
{
    public float bigenPosX;
    public float endPosX = 14.8f;
    public float bigenHightY;
    public float endHightY = 4.7f;
}
