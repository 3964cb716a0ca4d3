namespace Plorbix.Engine;

/// <summary>The phone's vibrator; on the desktop a short shake of the game view.</summary>
public static class Vibrator
{
    static double shakeUntil;
    static float shakeStrength;
    /// <summary>Told of every vibration; the headless host records them.</summary>
    public static Action<int>? vibrated;

    static Vibrator() => ProcessState.Register(() => { vibrated = null; shakeUntil = 0; });

    public static void Vibrate(int milliseconds)
    {
        vibrated?.Invoke(milliseconds);
        shakeUntil = Time.unscaledTimeAsDouble + Math.Clamp(milliseconds, 10, 500) / 1000.0 * 3;
        shakeStrength = Math.Clamp(milliseconds / 4f, 3f, 12f);
    }

    /// <summary>The view's offset now, in canvas units; zero when no shake runs.</summary>
    public static System.Numerics.Vector2 ShakeOffset
    {
        get
        {
            double left = shakeUntil - Time.unscaledTimeAsDouble;
            if (left <= 0) return default;
            float k = (float)Math.Min(1, left * 8) * shakeStrength;
            double t = Time.unscaledTimeAsDouble * 90;
            return new((float)Math.Sin(t) * k, (float)Math.Cos(t * 1.3) * k * 0.5f);
        }
    }
}
