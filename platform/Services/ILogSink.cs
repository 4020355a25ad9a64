/*
 * Takes the lines Log fans out; a sink that throws is dropped.
 */
using System.Globalization;

namespace SoundBoard.Platform.Services;

internal interface ILogSink
{
    void Write(in LogLine line);
}
