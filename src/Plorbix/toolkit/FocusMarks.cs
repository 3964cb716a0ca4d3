namespace Plorbix.Toolkit;

public static class FocusMarks
{
    /// <summary>Marks the control its screen or dialog gives the keys' focus to when it opens; of two, the higher rank.</summary>
    public static T FocusedFirst<T>(this T control, int rank = 1) where T : Component
    {
        control.gameObject.AddComponent(new FocusFirst { rank = rank });
        return control;
    }
}
