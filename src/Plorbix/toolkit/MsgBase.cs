namespace Plorbix.Toolkit;

/// <summary>One message on the bus: who sent it, what it is, one value. Never changed after creation.</summary>
public sealed class MsgBase
{
    public Component? sender { get; }
    public int id { get; }
    public object? data { get; }

    public MsgBase(Component? sender, int id, object? data)
    {
        this.sender = sender;
        this.id = id;
        this.data = data;
    }

    public static MsgBase Create(Component? sender, int id, object? data) => new(sender, id, data);

    public override string ToString() => $"MsgBase({id}, {data}, from {sender})";
}
