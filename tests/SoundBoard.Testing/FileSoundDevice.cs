using System.Runtime.InteropServices;

namespace SoundBoard.Testing;

/// <summary>
/// The ALSA set-up that stands in for a sound card in the window tests and the game benchmarks: the default
/// device's file plugin writes the game's raw output into a named pipe, and, with a microphone file, the capture
/// side reads that file. The game bench compiles this file in as well, since it references no test project.
/// </summary>
public static class FileSoundDevice
{
    /// <summary>Writes the ALSA configuration (for ALSA_CONFIG_PATH) and makes the output pipe.</summary>
    public static void Create(string configPath, string outputPipe, string? microphone)
    {
        // The file plugin also copies what it captures into its output file, so the capture side is a device of
        // its own that writes to /dev/null.
        string playback = $$"""
            type file
                slave { pcm { type null } }
                file "{{outputPipe}}"
                format "raw"
            """;
        File.WriteAllText(configPath, microphone is null
            ? $$"""
                pcm.!default {
                    {{playback}}
                }
                """
            : $$"""
                pcm.!default {
                    type asym
                    playback.pcm {
                        {{playback}}
                    }
                    capture.pcm {
                        type file
                        slave { pcm { type null } }
                        file "/dev/null"
                        infile "{{microphone}}"
                        format "raw"
                    }
                }
                """);
        if (mkfifo(outputPipe, 0x180) != 0)
        {
            throw new InvalidOperationException($"mkfifo {outputPipe} failed (errno {Marshal.GetLastPInvokeError()}).");
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
