using Raylib_cs;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// A composed page put on the GPU in steps, for a page no frame draws from yet: first its texture is made (for a
/// software rasteriser that is most of the cost: about 8 ms for a page of 6080 x 489, against about 0.1 ms for
/// each band of 1 MiB), then a band of rows at a time is copied in, so no one frame pays for the whole upload.
/// The atlas takes the page only when it is whole (<see cref="Finish"/>), so nothing is ever drawn from a part of it.
/// </summary>
internal sealed unsafe class AtlasPageUpload : IDisposable
{
    private const int BandBytes = 1 << 20;

    private AtlasPageImage? _image;
    private Texture2D _texture;
    private int _rows;
    private bool _made;

    public AtlasPageUpload(AtlasPageImage image)
    {
        _image = image;
    }

    /// <summary>True once every row is on the GPU.</summary>
    public bool IsWhole => _image is null || _rows >= _image.Height;

    /// <summary>Makes the texture, or uploads the next band of rows; with <paramref name="all"/>, both and every row left.</summary>
    public void Step(bool all = false)
    {
        if (_image is not AtlasPageImage image || IsWhole)
        {
            return;
        }

        if (!_made)
        {
            _made = true;
            uint id = Rlgl.LoadTexture(null, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            _texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!all)
            {
                return;
            }
        }

        int rowBytes = image.Width * sizeof(uint);
        int rows = all ? image.Height - _rows : Math.Min(image.Height - _rows, Math.Max(1, BandBytes / rowBytes));
        byte* first = (byte*)image.Pixels.Data + ((long)_rows * rowBytes);
        Raylib.UpdateTextureRec(_texture, new Rectangle(0, _rows, image.Width, rows), first);
        _rows += rows;
    }

    /// <summary>Uploads what is left and gives the page to <paramref name="atlas"/>; the pixels are freed.</summary>
    public AtlasPage? Finish(Atlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (_image is not AtlasPageImage image)
        {
            return null;
        }

        Step(all: true);
        AtlasPage page = atlas.AddPage(image, _texture);
        _texture = default;
        image.Dispose();
        _image = null;
        return page;
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }

        _image?.Dispose();
        _image = null;
    }
}
