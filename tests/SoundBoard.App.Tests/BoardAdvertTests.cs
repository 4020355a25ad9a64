using SoundBoard.Platform;

namespace SoundBoard.App.Tests;

public class BoardAdvertTests
{
    [Fact]
    public void Sixty_presses_on_a_fresh_install_show_one_advert_that_blocks_the_board_until_closed()
    {
        using RealBoard board = RealBoard.Start();
        board.Game.Run(2f);
        Assert.True(board.Ads.BannerVisible);

        for (int i = 0; i < 30; i++)
        {
            board.Click("Canvas/SoundButton");
            board.Game.Frames(1);
        }

        Assert.False(board.Ads.AdvertVisible);
        for (int i = 0; i < 30; i++)
        {
            board.Click("Canvas/SoundButton");
            board.Game.Frames(1);
        }

        Assert.True(board.Ads.AdvertVisible);
        Assert.True(board.World.Input.Blocked);
        board.Game.Input.Tap(KeyCode.Escape);
        board.Game.Frames(1);
        Assert.True(board.Ads.AdvertVisible);

        board.Game.Run(SimulatedAdvertising.CloseDelay);
        board.Game.Input.Tap(KeyCode.Escape);
        board.Game.Frames(2);
        Assert.False(board.Ads.AdvertVisible);
        Assert.False(board.World.Input.Blocked);
        Assert.Equal(1, board.Ads.AdvertsShown);
    }
}
