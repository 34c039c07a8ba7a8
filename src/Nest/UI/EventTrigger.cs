/*
 * Lets pointer events be wired as data: each interface method hands its event to Send, which
 * invokes the matching entries in triggers, the list that For searches and extends. Since the
 * class implements all these handler interfaces, ExecuteEvents.GetEventHandler stops at an enabled
 * trigger's object even for a kind with no entry, so a handler on an ancestor is not reached.
 */
using Nest.Core;

namespace Nest.UI;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>Sends the pointer events that reach its object to wired calls, one list per kind of event.</summary>
public sealed class EventTrigger : Script, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
                                   IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public EventList<PointerEventData> callback = new();
    }

    public List<Entry> triggers = new();

    /// <summary>The list for a kind of event, made if missing.</summary>
    public EventList<PointerEventData> For(EventTriggerType type)
    {
        // The first match wins, so if triggers holds two entries of one kind, new listeners join
        // the earlier one, though Send still invokes both.
        foreach (Entry e in triggers)
            if (e.eventID == type) return e.callback;
        var n = new Entry { eventID = type };
        // Stored before its list is returned, so that whatever the caller adds to it is reached by
        // Send.
        triggers.Add(n);
        return n.callback;
    }

    void Send(EventTriggerType type, PointerEventData d)
    {
        // Looping by index lets a callback call For and grow triggers meanwhile; a foreach would
        // throw once the list changed.
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == type) triggers[i].callback.Invoke(d);
    }

    public void OnPointerEnter(PointerEventData eventData) => Send(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Send(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Send(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Send(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Send(EventTriggerType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Send(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Send(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Send(EventTriggerType.EndDrag, eventData);
    public void OnScroll(PointerEventData eventData) => Send(EventTriggerType.Scroll, eventData);
}
