using System.Runtime.CompilerServices;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// A running 64-bit hash of everything a frame would put on screen, so the host can tell a frame that would
/// look exactly like the last drawn one and skip drawing it. Values are mixed in draw order; floats by their
/// bits, so any change at all, however small, counts as a change.
/// </summary>
internal struct FrameSignature
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong _hash;

    public FrameSignature()
    {
        _hash = 0xCBF29CE484222325UL;
    }

    public readonly ulong Value => _hash;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(uint value) => _hash = (_hash ^ value) * Prime;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int value) => Add((uint)value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(bool value) => Add(value ? 1u : 0u);

    public void Add(string? text) => Add(text is null ? 0 : string.GetHashCode(text, StringComparison.Ordinal));
}
