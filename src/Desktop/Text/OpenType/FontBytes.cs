namespace Wobblepot.Desktop.Text.OpenType;

/// <summary>
/// Random access to the bytes of a font file. A file is read piece by piece, so learning what a
/// 20 MB collection covers reads its directory and a few small tables, not the whole file.
/// </summary>
public abstract class FontBytes : IDisposable
{
    public abstract long Length { get; }

    /// <summary>Reads <paramref name="length"/> bytes at <paramref name="offset"/>; past the end is invalid data.</summary>
    public byte[] Read(long offset, long length)
    {
        if (offset < 0 || length < 0 || offset + length > Length)
            throw new InvalidDataException($"The font data ends early (wanted {length} bytes at {offset}, have {Length}).");
        var buffer = new byte[length];
        ReadInto(offset, buffer);
        return buffer;
    }

    protected abstract void ReadInto(long offset, byte[] buffer);

    public static FontBytes FromMemory(byte[] data) => new MemoryFontBytes(data);
    public static FontBytes FromFile(string path) => new FileFontBytes(path);

    public virtual void Dispose() { }

    private sealed class MemoryFontBytes(byte[] data) : FontBytes
    {
        public override long Length => data.Length;
        protected override void ReadInto(long offset, byte[] buffer) => Array.Copy(data, offset, buffer, 0, buffer.Length);
    }

    private sealed class FileFontBytes(string path) : FontBytes
    {
        private readonly FileStream _stream = new(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.RandomAccess);

        public override long Length => _stream.Length;

        protected override void ReadInto(long offset, byte[] buffer)
        {
            _stream.Position = offset;
            _stream.ReadExactly(buffer);
        }

        public override void Dispose() => _stream.Dispose();
    }
}
