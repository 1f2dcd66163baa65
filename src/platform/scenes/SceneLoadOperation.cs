namespace CityDrive.Platform;

/// <summary>The handle of an asynchronous scene load: the real fraction of the build done so far.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
}
