namespace Engine.UI;

/// <summary>
/// The base of the interactive widgets: an interactable flag, a state (normal, highlighted, pressed, selected, disabled)
/// worked out from the pointer and the selection, and a transition that shows it on the target graphic as a colour
/// tint, a sprite swap or an animator trigger. Subclasses override the pointer handlers and <see cref="DoStateTransition"/>.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
        Animation = 3,
    }

    protected enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    private bool interactableValue = true;
    private bool groupsAllowInteraction = true;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value)
                return;
            interactableValue = value;
            if (!value && EventSystem.current is { } system && system.currentSelectedGameObject == sceneObject)
                system.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    public SpriteState spriteState { get; set; }

    public AnimationTriggers animationTriggers { get; set; } = new();

    public Navigation navigation { get; set; } = Navigation.defaultNavigation;

    public Graphic? targetGraphic { get; set; }

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public Animator? animator => GetComponent<Animator>();

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    protected bool hasSelection { get; private set; }

    /// <summary>The state worked out now from the flags.</summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (isPointerDown)
                return SelectionState.Pressed;
            if (hasSelection)
                return SelectionState.Selected;
            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and allowed by the canvas groups above.</summary>
    public virtual bool IsInteractable() => interactableValue && groupsAllowInteraction;

    public bool IsActive() => isActiveAndEnabled;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        if (IsInteractable() && navigation.mode != Navigation.Mode.None && EventSystem.current is { } system)
            system.SetSelectedGameObject(sceneObject, eventData);
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    /// <summary>Makes this the selected object of the current event system.</summary>
    public virtual void Select()
    {
        if (EventSystem.current is { alreadySelecting: false } system)
            system.SetSelectedGameObject(sceneObject);
    }

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        groupsAllowInteraction = CanvasGroup.IsInteractable(transform);
        DoStateTransition(currentSelectionState, instant: true);
    }

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        hasSelection = false;
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    /// <summary>Shows a state: the tint, sprite or trigger of the transition; instant skips the fade.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!sceneObject.activeInHierarchy)
            return;
        var (tint, sprite, trigger) = Look(state);
        switch (transition)
        {
            case Transition.ColorTint:
                StartColorTween(tint * colors.colorMultiplier, instant);
                break;
            case Transition.SpriteSwap:
                if (image is { } swapped)
                    swapped.overrideSprite = sprite;
                break;
            case Transition.Animation:
                TriggerAnimation(trigger);
                break;
        }
    }

    /// <summary>Called after a property that changes the look was set.</summary>
    protected void OnSetProperty() => DoStateTransition(currentSelectionState, instant: false);

    protected void EvaluateAndTransitionToSelectionState()
    {
        if (!IsActive())
            return;
        groupsAllowInteraction = CanvasGroup.IsInteractable(transform);
        DoStateTransition(currentSelectionState, instant: false);
    }

    private (Color Tint, Sprite? Sprite, string Trigger) Look(SelectionState state) => state switch
    {
        SelectionState.Normal => (colors.normalColor, null, animationTriggers.normalTrigger),
        SelectionState.Highlighted => (colors.highlightedColor, spriteState.highlightedSprite, animationTriggers.highlightedTrigger),
        SelectionState.Pressed => (colors.pressedColor, spriteState.pressedSprite, animationTriggers.pressedTrigger),
        SelectionState.Selected => (colors.selectedColor, spriteState.selectedSprite, animationTriggers.selectedTrigger),
        SelectionState.Disabled => (colors.disabledColor, spriteState.disabledSprite, animationTriggers.disabledTrigger),
        _ => (Color.black, null, string.Empty),
    };

    private void StartColorTween(Color target, bool instant) =>
        targetGraphic?.CrossFadeColor(target, instant ? 0f : colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);

    private void TriggerAnimation(string trigger)
    {
        if (animator is not { isActiveAndEnabled: true } playing || string.IsNullOrEmpty(trigger))
            return;
        var names = animationTriggers;
        playing.ResetTrigger(names.normalTrigger);
        playing.ResetTrigger(names.highlightedTrigger);
        playing.ResetTrigger(names.pressedTrigger);
        playing.ResetTrigger(names.selectedTrigger);
        playing.ResetTrigger(names.disabledTrigger);
        playing.SetTrigger(trigger);
    }
}
