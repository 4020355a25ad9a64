using System.Numerics;
using Raylib_cs;
using SoundBoard.Platform.Drawing;
using RColor = Raylib_cs.Color;

namespace SoundBoard.Desktop.Drawing;

// The prepared frame turned into the drawing library's terms: the vertex buffer's quads from the atlas's pages, and
// the commands that draw them and the UI in the draw list's order.
internal sealed partial class Renderer
{
    private void Build()
    {
        _commands.Clear();
        _quads.Clear();
        (byte r, byte g, byte b, _) = _list.Background.ToBytes();
        _background = new RColor(r, g, b, (byte)255);
        ReadOnlySpan<DrawStep> steps = _list.Steps;
        ReadOnlySpan<SpriteQuad> quads = _list.Quads;
        int camera = -1;
        for (int s = 0; s < steps.Length; s++)
        {
            DrawStep step = steps[s];
            if (camera >= 0 && step.Camera != camera)
            {
                _commands.Add(new Command(CommandKind.EndCamera, 0, 0, camera));
            }

            camera = step.Camera;
            if (step.Kind == DrawStepKind.UI)
            {
                _commands.Add(new Command(CommandKind.UI, step.Start, step.Count, camera));
                continue;
            }

            // A run of quads ends where the next quad is on another page of the atlas.
            int runStart = _quads.QuadCount;
            uint runTexture = 0;
            for (int i = step.Start; i < step.Start + step.Count; i++)
            {
                AtlasSource source = SourceOf(quads[i].Sprite);
                uint texture = source.Texture.Id;
                if (_quads.QuadCount > runStart && texture != runTexture)
                {
                    _commands.Add(new Command(CommandKind.Quads, runStart, _quads.QuadCount - runStart, camera, runTexture));
                    runStart = _quads.QuadCount;
                }

                runTexture = texture;
                AddQuad(quads[i], source);
            }

            if (_quads.QuadCount > runStart)
            {
                _commands.Add(new Command(CommandKind.Quads, runStart, _quads.QuadCount - runStart, camera, runTexture));
            }
        }

        if (camera >= 0)
        {
            _commands.Add(new Command(CommandKind.EndCamera, 0, 0, camera));
        }
    }

    // Most sprites in a big frame are the same sprite (a grid's tiles): skip the atlas lookup for a repeat.
    private AtlasSource SourceOf(Sprite sprite)
    {
        if (!ReferenceEquals(sprite, _lastSprite) || _atlas.Version != _lastAtlasVersion)
        {
            _lastSource = _atlas.SourceOf(sprite);
            _lastSprite = sprite;
            _lastAtlasVersion = _atlas.Version;
        }

        return _lastSource;
    }

    private void AddQuad(in SpriteQuad q, in AtlasSource source)
    {
        Rectangle src = source.Rect;
        float tw = source.Texture.Width;
        float th = source.Texture.Height;
        float u0 = src.X / tw;
        float u1 = (src.X + src.Width) / tw;
        if (q.FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        // The library looks along -z where our cameras look along +z: depth is mirrored on the way in.
        var centre = new Vector3(q.Centre.X, q.Centre.Y, -q.Centre.Z);
        var ax = new Vector3(q.Right.X, q.Right.Y, -q.Right.Z);
        var ay = new Vector3(q.Up.X, q.Up.Y, -q.Up.Z);
        float v0 = src.Y / th;
        float v1 = (src.Y + src.Height) / th;

        // The quad covers the part of the sprite the page holds: -1 to 1 across (left to right, mirrored when
        // flipped) and down (top to bottom).
        float left = (2f * source.Left) - 1f;
        float right = (2f * source.Right) - 1f;
        if (q.FlipX)
        {
            (left, right) = (-right, -left);
        }

        float top = 1f - (2f * source.Top);
        float bottom = 1f - (2f * source.Bottom);

        // Counter-clockwise seen from the camera: top-left, bottom-left, bottom-right, top-right.
        _quads.Add(centre + (ax * left) + (ay * top), centre + (ax * left) + (ay * bottom), centre + (ax * right) + (ay * bottom),
            centre + (ax * right) + (ay * top), u0, v0, u1, v1, q.Tint);
    }
}
