namespace Plorbix.Toolkit;

/// <summary>Children left to right; as wide as they are with their spacing, as tall as the tallest (plus its pad).</summary>
public sealed class Row : Flow
{
    protected override float Along(Vector2 size) => size.X;
    protected override float Across(Vector2 size) => size.Y;
    protected override (float start, float end, float low, float high) Room(Pad pad) => (pad.sides, pad.sides, pad.bottom, pad.top);
    protected override Vector2 Size(float along, float across) => new(along, across);
    protected override Vector2 Place(Vector2 size, float along, float across) => new(-size.X / 2 + along, across);
}
