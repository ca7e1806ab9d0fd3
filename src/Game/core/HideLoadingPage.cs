using Vorn.Engine;

namespace Vorn;

/// <summary>The launch hook: once the first scene has loaded, a persistent "HideLoadingPage" object carries the frame counter.</summary>
public static class HideLoadingPage
{
    private static bool _ran;

    static HideLoadingPage()
    {
        EngineReset.Register(() => _ran = false);
    }

    /// <summary>Runs the hook after the next scene load, once per process.</summary>
    public static void Install()
    {
        Scene.SceneLoaded -= OnSceneLoaded;
        Scene.SceneLoaded += OnSceneLoaded;
    }

    public static GameObject? OnAfterSceneLoad()
    {
        if (_ran)
        {
            return null;
        }

        _ran = true;
        var go = new GameObject("HideLoadingPage");
        go.AddComponent<CheckFrame>();
        GameObject.DontDestroyOnLoad(go);
        return go;
    }

    private static void OnSceneLoaded(string name)
    {
        Scene.SceneLoaded -= OnSceneLoaded;
        OnAfterSceneLoad();
    }
}
