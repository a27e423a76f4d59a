namespace Roadwise.Engine;

/// <summary>The press that began here ended over this object again.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
