namespace Plorbix;

/// <summary>
/// A small block on the colour-set switch whose number takes the chosen set's figure colour (light on
/// set 0, a deep shade of the face on set 1), so the switch visibly answers a press outside the game.
/// </summary>
public sealed class SkinPreview : Component
{
    public Text? number;
    /// <summary>The block's hue, as the board gives the same number.</summary>
    public float hue;

    protected override void OnEnable()
    {
        KPreferences.colorSkin.BindToEnabled(this, static (v, self) =>
        {
            if (self.number is null) return;
            self.number.color = BlockColors.Figure(self.hue, v);
        });
    }
}
