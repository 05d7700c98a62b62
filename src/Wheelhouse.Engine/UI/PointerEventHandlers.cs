namespace Wheelhouse.Engine;

// Pointer events reach the nearest enabled behaviour implementing the interface, starting
// at the object hit and going up through its parents; every such behaviour on that one
// object hears it.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Sent to the object that took the pointer down, when the pointer goes up (anywhere).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Sent when the pointer goes down and up over the same handler without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Sent to the drag handler under a fresh press, before any motion (to stop a glide, say).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>Sent once the pressed pointer has moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Sent on every frame of a drag in which the pointer moved; the event's delta is that frame's motion.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Sent when the object becomes the selected one (a press on it).</summary>
public interface ISelectHandler { void OnSelect(PointerEventData eventData); }

/// <summary>Sent when another press (or code) takes the selection away.</summary>
public interface IDeselectHandler { void OnDeselect(PointerEventData eventData); }

/// <summary>Sent every frame to the selected object, after the pointer events (typing goes here).</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(PointerEventData eventData); }

/// <summary>Sent to the nearest handler under the pointer when the mouse wheel turns; the event's <see cref="PointerEventData.ScrollDelta"/> says how far.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
