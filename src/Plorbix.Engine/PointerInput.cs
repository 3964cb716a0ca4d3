using System.Numerics;

namespace Plorbix.Engine;

/// <summary>The pointer as the backend saw it this frame, in canvas units.</summary>
public struct PointerInput
{
    public Vector2 position;
    public bool hasPointer, pressed, released, held;
}
