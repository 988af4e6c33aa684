namespace Wobblepot.Platform.Scenes;

/// <summary>A loaded scene: its name, its build position and the objects it made.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public override string ToString() => $"{Name} (#{BuildIndex})";
}
