using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Tests;

/// <summary>A game's own data-folder variable and folder name, made from its name when it names none.</summary>
public sealed class DataFolderNameTests
{
    [Theory]
    [InlineData("Star Hop", "STAR_HOP_DATA", "StarHop")]
    [InlineData("Sound Board", "SOUND_BOARD_DATA", "SoundBoard")]
    [InlineData("  mega--run! 2 ", "MEGA_RUN_2_DATA", "megarun2")]
    [InlineData("3 Little Pigs", "GAME_3_LITTLE_PIGS_DATA", "3LittlePigs")]
    [InlineData("Café Noir", "CAF_NOIR_DATA", "CaféNoir")]
    [InlineData("!!!", "GAME_DATA", "Game")]
    public void A_game_gets_a_variable_and_a_folder_of_its_own_name(string name, string variable, string folder)
    {
        Assert.Equal(variable, DataFolder.VariableFor(name));
        Assert.Equal(folder, DataFolder.FolderNameFor(name));
    }
}
