using System.Numerics;

namespace Host.UI;

/// <summary>A pointer (mouse button 0 or the first touch) as the event system hands it to UI elements, in screen pixels.</summary>
public readonly record struct UiPointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta);
