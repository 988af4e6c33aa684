/*
 * Stands in for the disk behind FontSource: files added by path are served from a dictionary,
 * while the paths opened and the messages logged are kept for tests to inspect.
 */
using Wobblepot.Desktop.Text;
using Wobblepot.Desktop.Text.OpenType;

namespace Wobblepot.Desktop.Tests.Text;

/// <summary>Serves font files from memory by path, and counts which files were opened.</summary>
public sealed class MemoryFontSource : FontSource
{
    private readonly Dictionary<string, byte[]> _files = [];

    public List<string> Opened { get; } = [];
    public List<string> Logged { get; } = [];

    public MemoryFontSource() => Log = Logged.Add;

    public MemoryFontSource Add(string path, byte[] data)
    {
        _files[path] = data;
        return this;
    }

    protected override FontBytes OpenBytes(string path)
    {
        // Noted before the lookup, so a path that then throws is listed too.
        Opened.Add(path);
        return _files.TryGetValue(path, out var data) ? FontBytes.FromMemory(data) : throw new FileNotFoundException("no such font", path);
    }

    protected override byte[] ReadAll(string path) => _files[path];
}
