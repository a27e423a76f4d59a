/*
 * Logs pointer events in arrival order, so a test can compare the sequence through Kinds and look
 * up the details in Events.
 */
using System.Numerics;

namespace Roadwise.Engine.Tests.Ui;

/// <summary>A behaviour like an on-screen pedal or wheel: it writes down every pointer event it gets.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<(string Kind, int Pointer, Vector2 Position, Vector2 Delta)> Events { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Record("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Record("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Record("click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Record("begin", eventData);

    public void OnDrag(PointerEventData eventData) => Record("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Record("end", eventData);

    /// <summary>
    /// A press, a small drag and a release on the widget read "down begin drag up click end".
    /// </summary>
    public string Kinds => string.Join(" ", Events.Select(e => e.Kind));

    /// <summary>
    /// Stores the values and not the event object, so an entry stays as it was if that object
    /// changes later.
    /// </summary>
    private void Record(string kind, PointerEventData data) => Events.Add((kind, data.PointerId, data.Position, data.Delta));
}
