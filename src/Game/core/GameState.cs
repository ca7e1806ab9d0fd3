namespace Vorn;

/// <summary>Where the game flow stands. Pausing the battle does not change it: the time scale goes to 0.</summary>
public enum GameState
{
    /// <summary>The main menu, no run.</summary>
    Waiting = 0,

    /// <summary>A stage run.</summary>
    Gaming = 1,

    /// <summary>An endless run.</summary>
    Endless = 2,

    /// <summary>Held only while a run is being finished.</summary>
    Pause = 3,
}

/// <summary>The platform a build targets.</summary>
public enum PlatformType
{
    Common = 0,
    TapTap = 1,
    MiniGame = 2,
    Google = 3,
    IOS = 4,
}
