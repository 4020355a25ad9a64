using SoundBoard.ContentGen.Raster;

namespace SoundBoard.ContentGen.Art;

internal enum HatKind
{
    Party,
    Crown,
    Propeller,
    TopHat,
}

/// <summary>Where an accessory sits on a character: position, tilt (degrees) and scale.</summary>
internal readonly record struct Anchor(float X, float Y, float Angle = 0f, float Scale = 1f);

/// <summary>Colours of one look of a character.</summary>
internal sealed record Palette(Rgba Body, Rgba Accent, Rgba Belly, Rgba Detail);

/// <summary>
/// One board's character, drawn on a 512 x 512 canvas facing the player. Looks add a hat, glasses
/// or a second colour scheme with a bow; the topper (antenna, tuft, spring) gives way to the hat.
/// </summary>
internal abstract class Character
{
    public const int Size = 512;

    public abstract Palette Base { get; }

    public abstract Palette Alternate { get; }

    public abstract HatKind Hat { get; }

    public abstract Anchor HatAnchor { get; }

    public abstract Anchor BowAnchor { get; }

    /// <summary>Lens centres and radii for the glasses look.</summary>
    public abstract (float X, float Y, float R)[] Lenses { get; }

    public virtual Rgba GlassesFrame => Rgba.Hex("ff4f7b");

    public abstract void Draw(Ink ink, Palette p, bool topper);

    public static readonly Character[] All = [new Blob(), new Cat(), new Robot(), new Cyclops(), new Bird()];

    public Canvas Render(int look)
    {
        var canvas = new Canvas(Size, Size)
        {
            // Shrink towards the feet so the tallest hat still fits under the top edge.
            View = (0.9f, Size * 0.05f, Size * 0.1f * 0.98f),
        };
        var ink = new Ink(canvas, 7f);
        var palette = look == 3 ? Alternate : Base;
        Draw(ink, palette, topper: look != 1);
        switch (look)
        {
            case 1:
                Accessories.Hat(ink, Hat, HatAnchor);
                break;
            case 2:
                Accessories.Glasses(ink, Lenses, GlassesFrame);
                break;
            case 3:
                Accessories.Bow(ink, BowAnchor, palette.Detail);
                break;
        }
        return canvas;
    }
}
