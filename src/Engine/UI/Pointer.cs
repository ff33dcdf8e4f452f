namespace HordeRunner.Engine.UI;

/// <summary>The pointer as a widget sees it: window pixels, y down.</summary>
public readonly struct PointerData
{
    public readonly Vec2 position, delta, pressPosition;
    public PointerData(Vec2 position, Vec2 delta, Vec2 pressPosition) { this.position = position; this.delta = delta; this.pressPosition = pressPosition; }
}

// Components on a hit widget's object (or up its parents) receive these from the event system.
public interface IPointerEnterHandler { void OnPointerEnter(in PointerData p); }
public interface IPointerExitHandler { void OnPointerExit(in PointerData p); }
public interface IPointerDownHandler { void OnPointerDown(in PointerData p); }
public interface IPointerUpHandler { void OnPointerUp(in PointerData p); }
/// <summary>Press and release over the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(in PointerData p); }
public interface IDragHandler { void OnDrag(in PointerData p); }
