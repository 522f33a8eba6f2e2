using Engine;

namespace Game;

public sealed partial class Main
{
    /// <summary>A drag longer than this (pixels from the pressed point) starts the fight.</summary>
    public const float DragToStartThreshold = 0.1f;

    /// <summary>Each frame: input, the state's frame handler, the interstitial interval, then the level.</summary>
    public void Update()
    {
        if (_gameStateMachine == null)
        {
            return;
        }

        _inputController.ManualUpdate();
        _gameStateMachine.ManualUpdate();
        _interstitialIntervalTimer?.ManualUpdate();

        _interstitialLoadedFlagWatcher.Watch(_systemService!.InterstitialReady);
        if (_interstitialLoadedFlagWatcher.IsFlagged && _hasRewardFunction)
        {
            Log.Info("[Main.Update] load rewarded when loaded interstitial");
            _systemService.LoadRewarded();
        }

        _levelManager!.CurrentLevel?.ManualUpdate(_gameStateMachine, _inputController);
    }

    public void LateUpdate()
    {
        if (_gameStateMachine != null)
        {
            _levelManager!.CurrentLevel?.ManualLateUpdate(_gameStateMachine, _inputController);
        }
    }

    /// <summary>
    /// Each physics step: the requested switch, the level, its verdicts (cleared, failed, needs a
    /// restart), the retry button and the drag that starts the fight.
    /// </summary>
    public void FixedUpdate()
    {
        var stateMachine = _gameStateMachine;
        if (stateMachine == null)
        {
            return;
        }

        stateMachine.Step();
        stateMachine.ManualFixedUpdate();

        var level = _levelManager!.CurrentLevel;
        if (level != null)
        {
            level.ManualFixedUpdate(stateMachine, _inputController);
            if (stateMachine.EqualsCurrentState(GameState.Playing))
            {
                ReadLevelVerdict(level);
            }
        }

        if (!stateMachine.EqualsCurrentState(GameState.Playing))
        {
            return;
        }

        if (Hud.IsClickedRetryButton)
        {
            OnClickRetryLevelButton();
        }

        if (_dragToStart && !Hud.IsOpenSelectWeaponWindow && !Hud.IsOpenShopWindow && IsDragToStart())
        {
            OnClickDragToFightButton();
        }
    }

    private void ReadLevelVerdict(LevelBase level)
    {
        if (level.IsCleared)
        {
            CompletedLevel();
        }
        else if (level.IsFailed)
        {
            ChangeState(_continueTime > 0f ? GameState.Continue : GameState.Failed);
        }
        else if (level.IsNeededRestart)
        {
            ChangeState(GameState.Loading);
            _retryCount++;
        }
    }

    private bool IsDragToStart() => _abTestParameters!.PointerDownStart
        ? _inputController.IsDown
        : _inputController.IsMove && _inputController.DiffPressedInputPosition.Length() > DragToStartThreshold;
}
