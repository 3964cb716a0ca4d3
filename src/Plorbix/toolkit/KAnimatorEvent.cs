namespace Plorbix.Toolkit;

/// <summary>Relays named events, sent from the scene data, on one process-wide stream.</summary>
public sealed class KAnimatorEvent : Component
{
    public static readonly Subject<string> eventAnima = new();

    public void SendEvent(string nameEvent) => eventAnima.OnNext(nameEvent);
}
