namespace Plorbix.Progress;

/// <summary>One named count-up timer of <see cref="KTimer"/>, configured in the scene data.</summary>
public sealed class Tmr
{
    public string nameTimer = "";
    /// <summary>True: no credit for time spent closed or in the background.</summary>
    public bool isOnlyInGame = false;
    /// <summary>False: the timer does not advance per frame.</summary>
    public bool isCanGo = true;
    /// <summary>True: a timer that was never stored starts at its maximum.</summary>
    public bool isStartMaxTimer = false;
    /// <summary>Seconds; 0 or less means no maximum.</summary>
    public float maxTime = -1f;
    /// <summary>Elapsed seconds.</summary>
    public readonly ReactiveProperty<float> time = new();
    /// <summary>True exactly when there is a maximum and the time has reached it.</summary>
    public readonly ReactiveProperty<bool> isTimeOff = new();

    public string Key => "timer_" + nameTimer;

    internal void RefreshTimeOff() => isTimeOff.Value = maxTime > 0 && time.Value >= maxTime;
}
