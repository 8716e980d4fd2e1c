using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A selectable that shows its chosen option in <see cref="captionText"/> and, when clicked, opens a popup list copied
/// from its inactive <see cref="template"/> child: one copy of the template's toggle item per option, labelled by the
/// item's text. Picking an item sets <see cref="value"/> (raising <see cref="onValueChanged"/> on a change) and closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class OptionData
    {
        public OptionData(string text, Sprite? image = null) => (this.text, this.image) = (text, image);

        public string text { get; set; }

        public Sprite? image { get; set; }
    }

    public sealed class DropdownEvent : UIEvent<int>
    {
    }

    private int valueField;
    private SceneObject? popup;

    public List<OptionData> options { get; set; } = new();

    public DropdownEvent onValueChanged { get; set; } = new();

    public RectTransform? template { get; set; }

    public Text? captionText { get; set; }

    public bool isExpanded => popup.IsAlive();

    public int value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    public void ClearOptions()
    {
        options.Clear();
        valueField = 0;
        RefreshShownValue();
    }

    public void AddOptions(List<string> texts)
    {
        foreach (var text in texts)
            options.Add(new OptionData(text));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> added)
    {
        options.AddRange(added);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null)
            captionText.text = valueField < options.Count ? options[valueField].text : string.Empty;
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Show();

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    /// <summary>Opens the popup list (nothing when it is open, there is no template or the dropdown is not interactable).</summary>
    public void Show()
    {
        if (isExpanded || template is null || !IsActive() || !IsInteractable())
            return;
        var list = Instantiate(template.sceneObject, template.parent, false);
        list.name = "Dropdown List";
        list.SetActive(true);
        popup = list;
        var item = list.GetComponentInChildren<Toggle>(includeInactive: true);
        if (item is null)
        {
            Debug.LogError("The dropdown template has no toggle item", this);
            return;
        }
        var itemRect = (RectTransform)item.transform;
        var step = itemRect.rect.height;
        for (var i = 0; i < options.Count; i++)
            AddItem(item, itemRect.anchoredPosition - new Vector2(0f, step * i), i);
        item.sceneObject.SetActive(false);
    }

    public void Hide()
    {
        if (popup.IsAlive())
            Destroy(popup);
        popup = null;
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private void AddItem(Toggle original, Vector2 position, int index)
    {
        var copy = Instantiate(original.sceneObject, original.transform.parent, false);
        copy.name = $"Item {index}: {options[index].text}";
        copy.SetActive(true);
        ((RectTransform)copy.transform).anchoredPosition = position;
        if (copy.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            label.text = options[index].text;
        var toggle = copy.GetComponent<Toggle>()!;
        toggle.group = null;
        toggle.SetIsOnWithoutNotify(index == valueField);
        toggle.onValueChanged.RemoveAllListeners();
        toggle.onValueChanged.AddListener(_ => Pick(index));
    }

    private void Pick(int index)
    {
        value = index;
        Hide();
    }

    private void Set(int input, bool notify)
    {
        var clamped = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (clamped == valueField)
            return;
        valueField = clamped;
        RefreshShownValue();
        if (notify)
            onValueChanged.Invoke(clamped);
    }
}
