namespace Plorbix.Toolkit;

/// <summary>Small operations on 3D vectors.</summary>
public static class KExt
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 SetZ(this Vector3 v, float value) => new(v.X, v.Y, value);
}
