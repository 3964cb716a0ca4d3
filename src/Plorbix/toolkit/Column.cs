namespace Plorbix.Toolkit;

/// <summary>Children top to bottom; as tall as they are with their spacing, as wide as the widest (plus its pad).</summary>
public sealed class Column : Flow
{
    protected override float Along(Vector2 size) => size.Y;
    protected override float Across(Vector2 size) => size.X;
    protected override (float start, float end, float low, float high) Room(Pad pad) => (pad.top, pad.bottom, pad.sides, pad.sides);
    protected override Vector2 Size(float along, float across) => new(across, along);
    protected override Vector2 Place(Vector2 size, float along, float across) => new(across, size.Y / 2 - along);
}
