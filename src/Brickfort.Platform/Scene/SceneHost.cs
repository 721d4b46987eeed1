namespace Brickfort.Platform;

/// <summary>
/// Runs the scenes of the build's scene list one at a time. Loading a scene by number replaces the
/// current scene at the end of the frame that asked for it (at once when nothing runs yet). The
/// services, and so the settings store, outlive every scene.
/// </summary>
public sealed class SceneHost
{
    readonly IReadOnlyList<Func<SceneHost, Scene>> _sceneList;
    int _pending = -1;

    public SceneHost(GameServices services, IReadOnlyList<Func<SceneHost, Scene>> sceneList)
    {
        Services = services;
        _sceneList = sceneList;
        services.Scenes.Host = this;
    }

    public GameServices Services { get; }
    public Scene? Current { get; private set; }
    public int CurrentNumber { get; private set; } = -1;
    public int SceneCount => _sceneList.Count;

    /// <summary>Raised after a new scene has been built and made current.</summary>
    public event Action<Scene>? SceneLoaded;

    public void LoadScene(int number)
    {
        if ((uint)number >= (uint)_sceneList.Count)
        {
            Services.Log.Error($"no scene number {number} in the scene list ({_sceneList.Count} scenes)");
            return;
        }
        if (Current == null) Swap(number);
        else _pending = number;
    }

    /// <summary>One frame of the current scene, then any scene change it asked for.</summary>
    public void Step(float frameSeconds)
    {
        Current?.Step(frameSeconds);
        if (_pending >= 0)
        {
            int n = _pending;
            _pending = -1;
            Swap(n);
        }
        Services.Keyboard.EndFrame();
    }

    void Swap(int number)
    {
        if (Current != null) Current.Unloaded = true;
        var scene = _sceneList[number](this);
        Current = scene;
        CurrentNumber = number;
        scene.Begin();
        SceneLoaded?.Invoke(scene);
    }
}

/// <summary>Scene loading by number, as components see it.</summary>
public sealed class SceneLoader
{
    internal SceneHost? Host { get; set; }

    /// <summary>The number of the running scene in the scene list (-1 outside a host).</summary>
    public int CurrentNumber => Host?.CurrentNumber ?? -1;

    /// <summary>Replaces the current scene with scene <paramref name="number"/> at the end of this frame.</summary>
    public void Load(int number)
    {
        if (Host == null) { LastRequested = number; return; }
        Host.LoadScene(number);
    }

    /// <summary>Outside a host (a lone test scene) the request is only remembered.</summary>
    public int? LastRequested { get; private set; }
}
