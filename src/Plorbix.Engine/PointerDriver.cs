namespace Plorbix.Engine;

/// <summary>Moves the pointer instead of the player: the demo's bot, in the window and in the soak.</summary>
public interface IPointerDriver
{
    /// <summary>
    /// Called once per frame before the frame runs, with the pointer the host read (canvas points);
    /// leaves it as it is or replaces it.
    /// </summary>
    void Drive(ref PointerInput pointer, float dt);
}

/// <summary>The one driver of this run, if any; both hosts ask it every frame.</summary>
public static class PointerDriver
{
    public static IPointerDriver? Current { get; private set; }

    static PointerDriver() => ProcessState.Register(static () => Current = null);

    public static void Use(IPointerDriver? driver) => Current = driver;
}
