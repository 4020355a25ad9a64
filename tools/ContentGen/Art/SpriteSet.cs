/*
 * Turns the drawing code into PNG files on disk. The two public methods pair file names with
 * drawing functions, and the private Write runs those pairs in order, yielding each path once its
 * file is written. That Write is an iterator, so no folder is created and nothing is drawn until
 * the caller enumerates the result; stopping early leaves the remaining files unwritten, and
 * enumerating again draws them all again.
 */
using SoundBoard.ContentGen.Raster;

namespace SoundBoard.ContentGen.Art;

internal static class SpriteSet
{
    /// <summary>The toy's sprites: characters, buttons, icons and panels.</summary>
    public static IEnumerable<string> Write(string folder)
    {
        var jobs = new List<(string Name, Func<Canvas> Draw)>();
        for (var b = 0; b < Character.All.Length; b++)
        {
            for (var l = 0; l < 4; l++)
            {
                var ch = Character.All[b];
                // The lambda runs long after the loop has ended, and a for loop has one variable
                // for all its passes. Without this copy each job would see l as 4.
                var look = l;
                jobs.Add(($"char{b}_look{l}", () => ch.Render(look)));
            }
        }
        jobs.Add(("button_normal", () => Widgets.SoundButton(ButtonLook.Normal)));
        jobs.Add(("button_hover", () => Widgets.SoundButton(ButtonLook.Hover)));
        jobs.Add(("button_pressed", () => Widgets.SoundButton(ButtonLook.Pressed)));
        jobs.Add(("button_disabled", () => Widgets.SoundButton(ButtonLook.Disabled)));
        for (var e = 0; e < 5; e++)
        {
            // Copied for the same reason: with e captured directly, all five icons would ask for
            // effect 5 and come out as whales.
            var effect = e;
            jobs.Add(($"icon_effect{e}", () => Icons.Effect(effect)));
        }
        jobs.Add(("icon_settings", Icons.Settings));
        jobs.Add(("icon_back", () => Icons.Arrow(right: false)));
        jobs.Add(("icon_next", () => Icons.Arrow(right: true)));
        jobs.Add(("icon_bg", Icons.Palette));
        jobs.Add(("icon_look", Icons.Look));
        jobs.Add(("icon_sound_on", () => Icons.Speaker(on: true)));
        jobs.Add(("icon_sound_off", () => Icons.Speaker(on: false)));
        jobs.Add(("icon_mic", () => Icons.Microphone(listening: false)));
        jobs.Add(("icon_mic_on", () => Icons.Microphone(listening: true)));
        jobs.Add(("ring_dot", Icons.Dot));
        jobs.Add(("panel", Widgets.Panel));
        jobs.Add(("small_button", Widgets.SmallButton));
        return Write(folder, jobs);
    }

    /// <summary>The transition kit's tile sprites, which the kit ships in its own content folder.</summary>
    public static IEnumerable<string> WriteTiles(string folder) => Write(folder,
    [
        ("block_square", () => Widgets.Block("square")),
        ("block_diamond", () => Widgets.Block("diamond")),
        ("block_circle", () => Widgets.Block("circle")),
    ]);

    private static IEnumerable<string> Write(string folder, List<(string Name, Func<Canvas> Draw)> jobs)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, draw) in jobs)
        {
            var canvas = draw();
            var path = Path.Combine(folder, name + ".png");
            Png.Write(path, canvas.Width, canvas.Height, canvas.ToRgba8());
            yield return path;
            // The name prefix alone decides which sprites get a settings file, so a tile named
            // differently would go without. Tiles are 64 px wide, so 64 pixels per unit makes them
            // one unit across.
            if (name.StartsWith("block_", StringComparison.Ordinal))
            {
                // A transition tile is one world unit wide whatever game takes it: its import settings travel with it.
                var settings = Path.Combine(folder, name + ".sprite.json");
                File.WriteAllText(settings, $"{{ \"$schema\": \"../schema/sprite.schema.json\", \"pixelsPerUnit\": {canvas.Width} }}\n");
                yield return settings;
            }
        }
    }
}
