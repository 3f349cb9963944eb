using System.Runtime.InteropServices;
using System.Text;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// A label's text as a zero-terminated UTF-8 buffer in native memory, re-encoded only when the text changes,
/// so drawing it every frame neither allocates nor marshals.
/// </summary>
public sealed unsafe class NativeText : IDisposable
{
    private byte* _buffer;
    private int _capacity;
    // The characters last encoded, to tell a change without keeping (or making) a string.
    private char[] _source = new char[64];
    private int _sourceLength = -1;

    public sbyte* Pointer => (sbyte*)_buffer;
    public int ByteLength { get; private set; }

    /// <summary>The encoded text and its terminating zero, for checks.</summary>
    public ReadOnlySpan<byte> BytesWithTerminator => _buffer == null ? ReadOnlySpan<byte>.Empty : new(_buffer, ByteLength + 1);

    /// <summary>Updates the buffer from <paramref name="text"/>; true when it changed.</summary>
    public bool Set(ReadOnlySpan<char> text)
    {
        if (_sourceLength == text.Length && text.SequenceEqual(_source.AsSpan(0, _sourceLength))) return false;
        if (_source.Length < text.Length) _source = new char[Math.Max(text.Length, 2 * _source.Length)];
        text.CopyTo(_source);
        _sourceLength = text.Length;
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _capacity)
        {
            if (_buffer != null) NativeMemory.Free(_buffer);
            _capacity = Math.Max(needed, 32);
            _buffer = (byte*)NativeMemory.Alloc((nuint)_capacity);
        }
        int n = Encoding.UTF8.GetBytes(text, new Span<byte>(_buffer, _capacity - 1));
        _buffer[n] = 0;
        ByteLength = n;
        return true;
    }

    public void Dispose()
    {
        if (_buffer != null) NativeMemory.Free(_buffer);
        _buffer = null;
        _capacity = 0;
        _sourceLength = -1;
    }
}
