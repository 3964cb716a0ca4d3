/*
 * Holds a pointer's mutable state: its positions, whether it drags, and the objects concerned.
 */
using System.Numerics;

namespace Plorbix.Engine;

public sealed class PointerEventData
{
    /// <summary>Canvas point, y up.</summary>
    public Vector2 position, pressPosition, delta;
    public bool dragging;
    public GameObject? pointerPress, pointerDrag, pointerCurrentRaycast;
}
