using Plorbix.Progress;

namespace Plorbix.Ads;

/// <summary>Shows the player's coin balance as it changes.</summary>
public sealed class CoinBalance : Component
{
    public Text text = null!;

    protected override void Start() =>
        Setting.Inst?.coin.BindTo(this, static (v, self) => self.text.text = v.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
