namespace Wobblepot.Desktop.Text;

/// <summary>A font face on disk: its file and, in a collection (.ttc), which face.</summary>
public readonly record struct FontLocation(string Path, int FaceIndex = 0)
{
    public override string ToString() => FaceIndex == 0 ? Path : $"{Path} (face {FaceIndex})";
}
