namespace Plorbix.Engine;

/// <summary>The game's screen in pixels: the part of the window the canvas fills, bars excluded.</summary>
public static class Screen
{
    public static int width => ScreenCapture.Width;
    public static int height => ScreenCapture.Height;
}
