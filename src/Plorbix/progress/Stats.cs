namespace Plorbix.Progress;

/// <summary>Carries <see cref="StatsBase"/> for the whole process; a copy in a scene loaded later gives way.</summary>
public sealed class Stats : Component
{
    public StatsBase stats = new();

    public static Stats? Inst => SceneInst<Stats>.Get();

    protected override void Awake()
    {
        // The command line's --test-mode turns it on for this run; the scene data may have it on already.
        if (App.testMode) stats.isTestMode = true;
    }

    protected override void Start() => SceneInst<Stats>.KeepFirst(this);
}
