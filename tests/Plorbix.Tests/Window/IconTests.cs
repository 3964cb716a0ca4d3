namespace Plorbix.Tests.Window;

/// <summary>The window icon the generator made: the game's tile on a clear ground, with its figure.</summary>
public class IconTests
{
    [Fact]
    public void The_icon_is_a_tile_with_clear_corners_a_warm_face_and_a_pale_figure_ringed_dark()
    {
        var icon = Png.Read(Path.Combine(Assets.Root, "images", "icon.png"));
        Assert.Equal((256, 256), (icon.width, icon.height));
        Assert.Equal(0, icon[0, 0].a);
        Assert.Equal(0, icon[255, 255].a);
        // The face just inside the edge: opaque and warm.
        var face = icon[30, 128];
        Assert.Equal(255, face.a);
        Assert.True(face.r > 200 && face.g > 150 && face.b < 120, $"face {face}");
        // Along the middle row the figure's pale stroke shows, with its deep halo beside it.
        var row = Enumerable.Range(0, 256).Select(x => icon[x, 100]).ToArray();
        Assert.Contains(row, p => p.r > 230 && p.g > 230 && p.b > 230);
        Assert.Contains(row, p => p.a == 255 && p.r + p.g + p.b < 120);
    }
}
