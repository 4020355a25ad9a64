namespace SoundBoard.Platform.Services;

/// <summary>
/// Writes a new file in a folder under a name of its own: created exclusively, so never through a link or over
/// a file planted at the name (the next free name is taken instead), flushed before it is reported written.
/// </summary>
internal static class NewFile
{
    private const int MaxTries = 100;

    /// <summary>
    /// Writes <paramref name="bytes"/> to <c>STEM.EXTENSION</c> in <paramref name="folder"/>, or to
    /// <c>STEM-2.EXTENSION</c> and on when that name is taken; returns the path written.
    /// </summary>
    public static string Write(string folder, string stem, string extension, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(folder);
        for (int i = 1; ; i++)
        {
            string path = Path.Combine(folder, i == 1 ? $"{stem}{extension}" : $"{stem}-{i}{extension}");
            FileStream stream;
            try
            {
                // O_CREAT | O_EXCL: fails on any name that exists, a dangling link included.
                stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            }
            catch (IOException) when (i < MaxTries && (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null))
            {
                continue;
            }

            using (stream)
            {
                try
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                catch (Exception)
                {
                    stream.Dispose();
                    File.Delete(path);
                    throw;
                }
            }

            return path;
        }
    }
}
