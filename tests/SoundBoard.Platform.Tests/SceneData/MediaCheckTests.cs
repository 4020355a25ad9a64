/*
 * Exercises the optional last argument of CommandLineTools.Check, a callback that receives the
 * loaded content and returns media faults as text. The first test returns a fixed fault and checks
 * that it is printed, counted and turned into exit code 1, alone or beside a data error. The
 * second captures the content passed in, to see which sounds and images the callback is given.
 */
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>The content check counts the backend's media faults with the data's: broken content is never "OK".</summary>
public sealed class MediaCheckTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Media_faults_are_listed_and_counted_and_the_check_fails(bool alsoBadData, int expectedErrors)
    {
        using ContentFolder folder = SceneDataFixture.Create();
        // One unknown component type adds exactly one error, which brings the expected total from
        // 1 to 2.
        if (alsoBadData)
        {
            folder.Write("scenes/second.json", """
                { "objects": [ { "name": "A", "components": [ { "type": "NoSuchType" } ] } ] }
                """);
        }

        // The callback returns this text whatever the content holds, so no such sound file has to
        // exist.
        const string mediaFault = "sounds/click.wav: the WAV encoding 0x7777 is not PCM or float.";
        var output = new StringWriter();

        int code = CommandLineTools.Check(folder.Root, SceneDataFixture.Assemblies, output, _ => [mediaFault]);

        string text = output.ToString();
        Assert.Equal(1, code);
        Assert.DoesNotContain("Content OK", text, StringComparison.Ordinal);
        Assert.Contains(mediaFault, text, StringComparison.Ordinal);
        if (alsoBadData)
        {
            Assert.Contains("NoSuchType", text, StringComparison.Ordinal);
        }

        // The summary is the last line that isn't empty, after the listed errors.
        string summary = text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith($"{expectedErrors} error(s) in ", summary, StringComparison.Ordinal);
    }

    [Fact]
    public void The_media_check_decodes_only_the_files_whose_headers_the_content_accepted()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        // The text has no WAV header, so the content load itself reports it.
        folder.Write("sounds/broken.wav", "not a sound");
        Content? seen = null;
        var output = new StringWriter();

        int code = CommandLineTools.Check(folder.Root, SceneDataFixture.Assemblies, output, content =>
        {
            seen = content;
            // No media faults are returned, so the exit code of 1 can only come from the broken
            // header.
            return [];
        });

        Assert.Equal(1, code);
        Assert.NotNull(seen);
        Assert.Equal(folder.Root, seen.Root);
        // The broken sound is missing from the clips, so the callback isn't asked to decode it and
        // the file isn't reported twice.
        Assert.Equal(["sounds/beep"], seen.Clips.Keys);
        Assert.Equal(["sprites/dot"], seen.Sprites.Keys);
        Assert.Contains("sounds/broken.wav: is not a WAV file", output.ToString(), StringComparison.Ordinal);
    }
}
