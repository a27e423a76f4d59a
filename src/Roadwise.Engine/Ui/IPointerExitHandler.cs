namespace Roadwise.Engine;

/// <summary>A pointer that was over this object left it.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
