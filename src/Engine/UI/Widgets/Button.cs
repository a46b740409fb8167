namespace Engine.UI;

/// <summary>A selectable that raises <see cref="onClick"/> when clicked while active and interactable.</summary>
[Engine.Scripting.LuaClass]
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public UIEvent OnClick => onClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
