namespace Plorbix.Toolkit;

/// <summary>The message ids of the bus.</summary>
public sealed class KShareData : Component
{
    /// <summary>Two blocks merged; data is the number they bore before.</summary>
    public const int MSG_MERGE = 1001;
    /// <summary>Reserved for a change of the colour set; nothing sends or hears it.</summary>
    public const int MSG_SET_COLOR = 9001;
    /// <summary>Reserved; nothing sends or hears it.</summary>
    public const int MSG_SHOW_RATE_US = 9002;
    /// <summary>The player accepted the privacy policy; data is 1.</summary>
    public const int MSG_ACCEPT_LICENCE = 9003;
}
