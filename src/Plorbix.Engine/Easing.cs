/*
 * Maps a tween's progress t to eased progress through a stateless formula per curve, each running
 * from 0 at t = 0 to 1 at t = 1.
 */
namespace Plorbix.Engine;

public enum Ease { Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, OutBack }

public static class Easing
{
    /// <summary>The library's default curve for tweens that name none.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// t is not clamped, and an unknown curve is linear. OutBack passes 1 before settling: t = 0.5
    /// gives about 1.088.
    /// </summary>
    public static float Evaluate(Ease e, float t) => e switch
    {
        Ease.Linear => t,
        Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        _ => t,
    };
}
