using System.Buffers.Binary;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>
/// The content's one reader of sound and font files: what it refuses never reaches the backend's decoders, so the
/// content check and the game give the same answer for every file.
/// </summary>
public sealed class MediaFileTests
{
    // Offsets in the fixture's 44-byte WAV header.
    private const int Encoding = 20;
    private const int Channels = 22;
    private const int Bits = 34;
    private const int DataId = 36;
    private const int DataSize = 40;

    [Theory]
    // A data chunk of size 0 holds no sound, even with bytes after it (the decoder refuses it too).
    [InlineData(DataSize, 0u, "the WAV data is empty or cut short")]
    // The fixture holds 4,000 bytes of samples.
    [InlineData(DataSize, 4002u, "the WAV data is empty or cut short")]
    // A stream written without knowing its length runs to the file's end.
    [InlineData(DataSize, uint.MaxValue, null)]
    [InlineData(Encoding, 0x7777u, "the WAV encoding 0x7777 is not PCM or float")]
    [InlineData(Channels, 0u, "the WAV format (0 channels, 16 bits) is not playable")]
    [InlineData(Bits, 12u, "the WAV format (1 channels, 12 bits) is not playable")]
    // The data chunk renamed "junk", with a size that points far past the end of any file.
    [InlineData(DataId, 0x6B6E756Au, "has no data chunk")]
    public void A_wav_header_is_checked_once_for_the_check_and_the_game(int offset, uint value, string? error)
    {
        using ContentFolder folder = SceneDataFixture.Create();
        folder.WriteWav("sounds/spare.wav", 8000, 0.25f);
        string path = Path.Combine(folder.Root, "sounds", "spare.wav");
        byte[] wav = File.ReadAllBytes(path);
        if (offset is Encoding or Channels or Bits)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(offset), (ushort)value);
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(offset), value);
            if (offset == DataId)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(DataSize), 0xFFFFFFF0u);
            }
        }

        File.WriteAllBytes(path, wav);

        GameContent content = SceneDataFixture.Load(folder);

        if (error is null)
        {
            Assert.Empty(content.Errors);
            AudioClip spare = Assert.IsType<AudioClip>(content.Content.GetClip("sounds/spare"));
            Assert.Equal(0.25f, spare.Duration, 4);
        }
        else
        {
            SceneDataError e = Assert.Single(content.Errors);
            Assert.Equal($"sounds/spare.wav: {error}", e.ToString());
            Assert.Null(content.Content.GetClip("sounds/spare"));
        }
    }

    [Fact]
    public void The_bundled_font_is_accepted_and_one_with_a_table_past_its_end_is_refused()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        byte[] font = File.ReadAllBytes(Path.Combine(RepoPaths.AppContent, "fonts", "DejaVuSans-Bold.ttf"));
        folder.WriteBytes("fonts/good.ttf", font);
        folder.WriteBytes("fonts/cut.ttf", font.AsSpan(0, 4096).ToArray());

        GameContent content = SceneDataFixture.Load(folder);

        SceneDataError e = Assert.Single(content.Errors);
        Assert.Equal("fonts/cut.ttf: is not a readable TrueType font", e.ToString());
        Assert.Equal(["fonts/good.ttf"], content.Content.Fonts.Keys);
    }

    [Fact]
    public void The_texts_are_the_strings_of_the_loaded_scene_and_template_files()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        GameContent content = SceneDataFixture.Load(folder);

        // Object names from the template and from both scenes of the build; keys are not texts.
        Assert.Contains("Effect Button", content.Content.Texts);
        Assert.Contains("Other", content.Content.Texts);
        Assert.DoesNotContain("components", content.Content.Texts);
    }
}
