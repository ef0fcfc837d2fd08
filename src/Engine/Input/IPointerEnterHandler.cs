/*
 * Called deepest object first, from the new hit up to, but excluding, the ancestor shared with the
 * old hit.
 */
namespace TinyGarage.Engine;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
