namespace Wobblepot.Desktop.Text.OpenType;

/// <summary>One entry of a font's table directory: where a table lies, in bytes from the start of the file.</summary>
public readonly record struct FontTableRecord(uint Tag, uint Checksum, uint Offset, uint Length)
{
    public string Name => BigEndian.TagName(Tag);
}
