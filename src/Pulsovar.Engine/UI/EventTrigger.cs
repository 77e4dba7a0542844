namespace Pulsovar.Engine.UI;

/// <summary>
/// Pointer events of its object handed to listeners added in code, for objects that are not widgets
/// (a draggable mask, a tap area). Having it on an object makes the object take presses and drags.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum EventTriggerType { PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag }

    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UiEvent<PointerEventData> callback { get; } = new();
    }

    public List<Entry> triggers = new();

    /// <summary>Adds an entry for one kind of event with one listener.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> listener)
    {
        var entry = new Entry { eventID = type };
        entry.callback.AddListener(listener);
        triggers.Add(entry);
        return entry;
    }

    private void Raise(EventTriggerType type, PointerEventData e)
    {
        foreach (var entry in triggers.ToArray())
            if (entry.eventID == type) entry.callback.Invoke(e);
    }

    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);
}
