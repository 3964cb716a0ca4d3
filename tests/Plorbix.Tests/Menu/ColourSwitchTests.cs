/*
 * Checks that the colour switches in the settings and on the pause panel rename themselves when
 * clicked. The first test also ties the caption to the stored preference, where 1 goes with dark
 * and 0 with light, and to the sample block beside it. Both rely on dark being on at the start.
 */
using Plorbix;

namespace Plorbix.Tests.StartMenu;

/// <summary>A colour-set switch says which set is on, in words and with a block inked as the board inks it.</summary>
public class ColourSwitchTests
{
    [Theory]
    [InlineData("en", "Colours\ndark", "Colours\nlight")]
    [InlineData("ru", "Цвета\nтёмные", "Цвета\nсветлые")]
    public void The_settings_switch_names_the_set_and_its_block_follows(string lang, string dark, string light)
    {
        using var f = new StartFixture(() => StartFixture.Returning(), lang: lang);
        f.Settle();
        f.host.Click("SettingsButton");
        Assert.Equal(1, KPreferences.colorSkin.Value);
        var caption = f.Get("SwitchskinText").GetComponent<Text>()!;
        var number = f.Get("SwitchskinSwatchNumber").GetComponent<Text>()!;
        var face = f.Get("SwitchskinSwatchFace").GetComponent<Image>()!;
        Assert.Equal(dark, caption.text);
        // Kept before the click, since the same text object is recoloured in place.
        var darkFigure = number.color;

        f.host.Click("Switchskin");
        Assert.Equal(0, KPreferences.colorSkin.Value);
        Assert.Equal(light, caption.text);
        Assert.NotEqual(darkFigure, number.color);
        // A changed colour alone could still be illegible, so the figure's contrast against the
        // block's face must also reach the minimum.
        Assert.True(NumberInk.Readable(number, face.color) >= NumberInk.MinContrast);
    }

    [Fact]
    public void The_pause_panel_switch_names_the_set_too()
    {
        using var f = new Plorbix.Tests.Screens.ScreensFixture();
        f.host.Click("PauseButton");
        f.host.Step(0.6f);
        var caption = f.host.Get("ColoursSwitchText").GetComponent<Text>()!;
        Assert.Equal("Colours\ndark", caption.text);
        f.host.Click("ColoursSwitch");
        Assert.Equal("Colours\nlight", caption.text);
    }
}
