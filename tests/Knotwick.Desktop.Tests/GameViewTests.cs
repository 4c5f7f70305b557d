namespace Knotwick.Desktop.Tests;

public sealed class GameViewTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // the default window: exactly 9:16
    [InlineData(1920, 1080, 656, 0, 608, 1080)]  // landscape fullscreen: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]    // too tall: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]       // one pixel too wide rounds into the left bar
    [InlineData(0, 0, 0, 0, 1, 1)]               // a minimised window still gives a non-empty view
    public void Fits_the_largest_portrait_rectangle_centred(int ww, int wh, int x, int y, int w, int h) =>
        Assert.Equal(new GameView(x, y, w, h), GameView.Fit(ww, wh));

    [Fact]
    public void Window_positions_become_game_view_positions()
    {
        var v = GameView.Fit(1920, 1080);
        Assert.Equal(new System.Numerics.Vector2(0, 0), v.FromWindow(new(656, 0)));
        Assert.True(v.Contains(new(700, 500)));
        Assert.False(v.Contains(new(100, 500)));   // over a bar
        Assert.False(v.Contains(new(656 + 608, 500)));
    }
}
