using Raylib_cs;

namespace SoundBoard.Desktop.Audio;

// Sound files edited while the game runs: the next play reads them again.
internal sealed unsafe partial class RaylibAudioDevice
{
    // Sounds of edited files that voices still play: freed once the last of them ends.
    private readonly List<Sound> _retired = [];

    /// <summary>
    /// Forgets what was loaded from these files (or failed to load): the next play of each reads it again. A
    /// sound still playing goes on to its end and is freed then.
    /// </summary>
    internal void Forget(IEnumerable<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (string file in files)
        {
            string path = Path.GetFullPath(file);
            _failed.Remove(path);
            if (_sounds.Remove(path, out Sound sound))
            {
                _retired.Add(sound);
            }
        }

        FreeRetiredSounds();
    }

    private void FreeRetiredSounds()
    {
        for (int i = _retired.Count - 1; i >= 0; i--)
        {
            if (!IsSourceSounding(_retired[i]))
            {
                Raylib.UnloadSound(_retired[i]);
                _retired.RemoveAt(i);
            }
        }
    }

    private bool IsSourceSounding(Sound source)
    {
        foreach (Voice v in _voices)
        {
            if (v.Source.Stream.Buffer == source.Stream.Buffer)
            {
                return true;
            }
        }

        return false;
    }
}
