using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Scenes;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = [];

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>Build index; -1 for the scene of objects that survive loads.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => Roots;

    public override string ToString() => $"Scene {BuildIndex} ({Name})";
}

/// <summary>Progress of an asynchronous scene load. Progress runs to 0.9 while loading and reaches 1 when the scene is active.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int sceneIndex) => SceneIndex = sceneIndex;

    public int SceneIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Loads scenes by build index, at once (at the end of the frame) or over several frames.</summary>
public static class SceneManager
{
    /// <summary>Frames an asynchronous load takes before it can activate (the loading bar has something to show).</summary>
    public static int AsyncLoadFrames
    {
        get => World.Current.AsyncLoadFrames;
        set => World.Current.AsyncLoadFrames = value;
    }

    public static Scene ActiveScene => World.Current.ActiveScene;

    public static int SceneCountInBuildSettings => World.Current.SceneBuilders.Count;

    /// <summary>Raised after a scene was built and became active.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => World.Current.SceneLoaded += value;
        remove => World.Current.SceneLoaded -= value;
    }

    public static void LoadScene(int buildIndex) => World.Current.RequestLoad(buildIndex, null);

    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation(buildIndex);
        World.Current.RequestLoad(buildIndex, op);
        return op;
    }
}
