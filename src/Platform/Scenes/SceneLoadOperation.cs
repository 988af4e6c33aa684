using Wobblepot.Platform.Routines;

namespace Wobblepot.Platform.Scenes;

/// <summary>A scene load in progress. A background load finishes on a later frame; its progress grows until then.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName, bool background, int dueFrame)
    {
        SceneName = sceneName;
        Background = background;
        DueFrame = dueFrame;
    }

    public string SceneName { get; }
    public bool Background { get; }
    internal int DueFrame { get; }
    internal int RequestedFrame { get; init; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
}
