using Wobblepot.Content.Frontend;

namespace Wobblepot.Game.Tests.Frontend;

/// <summary>The icon the downloads carry and the window shows, painted in code.</summary>
public class GameIconTests
{
    private static (byte R, byte G, byte B, byte A) At(Platform.Rendering.Texture t, int x, int y)
    {
        var i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_the_same_square_every_time_with_clear_corners_and_the_custard_glowing_in_the_night(int size)
    {
        var icon = GameIcon.Paint(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(icon.Pixels, GameIcon.Paint(size).Pixels);
        // Cut as a rounded square: the corners see through, the middle of each edge does not.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.True(size >= 64 ? At(icon, x, y).A == 0 : At(icon, x, y).A < 128, $"corner ({x}, {y}) should be clear, not {At(icon, x, y).A}");
        foreach (var (x, y) in new[] { (size / 2, 0), (0, size / 2), (size / 2, size - 1), (size - 1, size / 2) })
            Assert.Equal(255, At(icon, x, y).A);
        // Dark night sky above, yellow custard in the pot.
        var sky = At(icon, size / 2, size / 16);
        Assert.True(sky.R < 40 && sky.G < 40 && sky.B < 40, $"the sky should be dark, not {sky}");
        var custard = At(icon, (int)(size * 0.586f), (int)(size * 0.6f));
        Assert.True(custard.R > 180 && custard.G > 130 && custard.B < 120, $"the custard should be yellow, not {custard}");
    }

    [Theory]
    [InlineData(GameIcon.MinSize - 1)]
    [InlineData(GameIcon.MaxSize + 1)]
    public void A_size_outside_what_desktops_use_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Paint(size));
}
