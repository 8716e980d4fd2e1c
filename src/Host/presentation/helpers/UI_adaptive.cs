using Engine;

/// <summary>Collects the active rectangles under <see cref="UISize"/> when it wakes.</summary>
public class UI_adaptive : Behaviour
{
    public RectTransform? UISize;
    public List<RectTransform> list = new();

    protected override void Awake()
    {
        if (UISize is not null)
            list.AddRange(UISize.GetComponentsInChildren<RectTransform>());
    }
}
