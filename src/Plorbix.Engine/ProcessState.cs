namespace Plorbix.Engine;

/// <summary>
/// The one reset point for process-wide values. Everything static that a game run changes registers
/// a reset here, so the headless host can give every test a clean process.
/// </summary>
public static class ProcessState
{
    static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] copy;
        lock (resets) copy = resets.ToArray();
        foreach (var r in copy) r();
    }
}
