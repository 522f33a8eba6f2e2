using Engine;

namespace Game;

/// <summary>Ends the run once the game controller has ended a given number of levels (cleared or failed).</summary>
public sealed class LevelRunLimit : Component, IUpdatable
{
    private Main? _main;
    private int _levelLimit;

    public void Initialize(Main main, int levelLimit)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(levelLimit);
        _main = main;
        _levelLimit = levelLimit;
    }

    public void Update()
    {
        if (_main == null || _main.EndedLevelCount < _levelLimit || World.Application.QuitRequested)
        {
            return;
        }

        Log.Info("[LevelRunLimit] " + _main.EndedLevelCount + " levels ended; quitting");
        World.Application.Quit();
    }
}
