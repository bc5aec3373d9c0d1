namespace Encore.Engine.Ui.Events;

// Components implement these to hear the pointer. The event system sends each event to the nearest
// enabled component implementing the interface on the node hit or one of its ancestors.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>A release over the node that took the press, with no drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Sent at the press to the node that would take a drag (before the drag threshold is passed).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Keyboard focus: a pressed node that implements this takes it; a press anywhere else takes it away.</summary>
public interface IFocusHandler
{
    void OnFocus();
    void OnFocusLost();
}
