using System.Numerics;

namespace Brickfort.Platform;

/// <summary>One pointer event in screen pixels (origin bottom-left, y up).</summary>
public readonly record struct PointerEvent
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; init; }
    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; init; }
    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; init; }
    /// <summary>The camera the UI was seen through at the press; null for the screen overlay canvas.</summary>
    public Camera? PressCamera { get; init; }
    public int PointerId { get; init; }
}

/// <summary>Gets the press on its UI object (or on a child of it that has no handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Gets the release of a press that began on its object, wherever the pointer is by then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Gets every move of a press that began on its object.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }
