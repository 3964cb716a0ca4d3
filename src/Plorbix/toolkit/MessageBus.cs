namespace Plorbix.Toolkit;

/// <summary>
/// The one process-wide channel between components that hold no references to each other. Delivery is
/// synchronous and nothing is kept: a late subscriber never sees earlier records.
/// </summary>
public static class MessageBus
{
    static Subject<MsgBase> subject = new();

    static MessageBus() => ProcessState.Register(() => subject = new Subject<MsgBase>());

    /// <summary>Hands the record to every current subscriber and returns when they have all run.</summary>
    public static void Publish(MsgBase msg) => subject.OnNext(msg);

    /// <summary>Every record published from now on; filter on id.</summary>
    public static Observable<MsgBase> Receive() => subject;
}
