/*
 * Walks the live objects once and fills two reused lists: a record for each enabled sprite that is
 * not fully transparent, and the enabled cameras in order of depth. PrepareCamera reads both by
 * index, so Gather has to run before it. A sprite's index here is also the last part of its sort
 * key, so the order of this walk settles ties in the draw order.
 */
using System.Numerics;
using Raylib_cs;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;
using Camera = SoundBoard.Platform.Drawing.Camera;
using PColor = SoundBoard.Platform.Drawing.Color;
using RColor = Raylib_cs.Color;
using Transform = SoundBoard.Platform.Objects.Transform;

namespace SoundBoard.Desktop.Drawing;

// Gathering: the sprites of active objects, each with its world matrix, and the cameras they are seen through.
internal sealed partial class Renderer
{
    private void Gather()
    {
        _cameras.Clear();
        // Only the count goes back to zero: the array keeps its size and old entries, so nothing
        // at or past _spriteCount belongs to this frame.
        _spriteCount = 0;

        // Tiles of a grid share their parent: its world matrix is worked out once for all of them.
        Transform? lastParent = null;
        Matrix4x4 lastParentWorld = Matrix4x4.Identity;
        foreach (SceneObject o in _world.LiveObjects)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c is SpriteRenderer sr && sr.Enabled)
                {
                    if (sr.color.A <= 0f)
                    {
                        continue;
                    }

                    Transform t = sr.Transform;
                    Transform? parent = t.Parent;
                    Matrix4x4 world = t.LocalMatrix;
                    if (parent is not null)
                    {
                        // Only the last parent is remembered, so children of two parents that
                        // alternate cost a new matrix each time, but the result is the same.
                        if (!ReferenceEquals(parent, lastParent))
                        {
                            lastParent = parent;
                            lastParentWorld = parent.LocalToWorld;
                        }

                        // Local comes first, then parent: the translation ends up in M41 to M43,
                        // where SortKeys and AddQuad read it.
                        world *= lastParentWorld;
                    }

                    if (_spriteCount == _sprites.Length)
                    {
                        Array.Resize(ref _sprites, _sprites.Length * 2);
                    }

                    (byte r, byte g, byte b, byte a) = sr.color.ToBytes();
                    // Red is the lowest byte of the colour: 255, 128, 0, 255 packs to 0xFF0080FF.
                    _sprites[_spriteCount++] = new Gathered
                    {
                        Renderer = sr,
                        World = world,
                        Source = SourceOf(sr.Sprite),
                        Color = (uint)(r | (g << 8) | (b << 16) | (a << 24)),
                        Layer = sr.SortingLayerIndex,
                        Order = sr.sortingOrder,
                    };
                }
                else if (c is Camera cam && cam.Enabled)
                {
                    _cameras.Add(cam);
                }
            }
        }

        // Stable: equal depths keep the order of making.
        for (int i = 1; i < _cameras.Count; i++)
        {
            Camera key = _cameras[i];
            int j = i - 1;
            // The strict comparison keeps ties in place: depths 1, 0, 1 become 0, first 1, second
            // 1.
            while (j >= 0 && _cameras[j].depth > key.depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = key;
        }
    }

    // Most sprites in a big frame are the same sprite (a grid's tiles): skip the atlas lookup for a repeat.
    private AtlasSource SourceOf(Sprite sprite)
    {
        if (!ReferenceEquals(sprite, _lastSprite) || _atlas.Version != _lastAtlasVersion)
        {
            _lastSource = _atlas.SourceOf(sprite);
            _lastSprite = sprite;
            // Read after the lookup, so a version change made by the lookup itself does not undo
            // the next repeat.
            _lastAtlasVersion = _atlas.Version;
        }

        return _lastSource;
    }

    /// <summary>
    /// The first tagged camera in depth order, else the one with the greatest depth; -1 when there
    /// are no cameras.
    /// </summary>
    private int UICameraIndex()
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].SceneObject.Tag == Camera.MainCameraTag)
            {
                return i;
            }
        }

        return _cameras.Count - 1;
    }
}
