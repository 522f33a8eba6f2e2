using System.Collections;
using System.Globalization;
using System.Numerics;
using Art.Scripts.Core;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Utilities;

namespace Game;

/// <summary>
/// The game's 2D overlay: level number and boss progress, money, the drag-to-fight prompt, retry and
/// mute, the result banners, the continue panel and the get-new-weapon dialog, plus the weapon window,
/// the shop and the combo display. It decides nothing: the game controller says what to show and
/// polls what the player tapped. Its scene is built by <see cref="Build"/>.
/// </summary>
public sealed partial class UIManager : Component, IFixedUpdatable, IUpdatable, ILevelHud
{
    /// <summary>How far in front of the camera the money counter is placed in the world (flying voxels end there).</summary>
    public const float MoneyWorldDepth = 6f;

    public const float NoThanksDelay = 2f;
    public const float WeaponBackgroundTurnSeconds = 5f;

    private Canvas _canvas = null!;
    private LevelResultUIAnimation _completedLevelAnimation = null!;
    private LevelResultUIAnimation _failedLevelAnimation = null!;
    private Image _playerAnnotationImage = null!;
    private float _waitStartCompletedLevelDuration = 0.5f;
    private float _keepCompletedLevelDuration = 2.5f;
    private float _waitFailedLevelDuration = 0.5f;
    private float _keepFailedLevelDuration = 2f;
    private Text? _inputPositionView;
    private Button? _retryButton;
    private GameObject _dragToFightRoot = null!;
    private GameObject _continueRoot = null!;
    private Button? _continue;
    private Button? _continueNoThanks;
    private Image _continueCountDownImage = null!;
    private GameObject _boosProgressRoot = null!;
    private Text _levelIndex = null!;
    private Image _bossProgress = null!;
    private UIToggleButton _uiMutedToggleButton = null!;
    private bool _isClickedRetryButton;
    private bool _isClickContinue;
    private bool _isClickContinueNoThanks;
    private readonly FlagWatcher _retryFlagWatcher = new(false, true);
    private GameObject _joypad = null!;
    private GameObject _getNewWeaponRoot = null!;
    private Image _weaponGetIt = null!;
    private Sprite _weaponGetItWithReward = null!;
    private Sprite _weaponGetItNoReward = null!;
    private Button _weaponGetItButton = null!;
    private Button _weapobNoThanksButton = null!;
    private RectTransform _weaponBackground = null!;
    private Image _weaponImage = null!;
    private InputController? _inputController;
    private ComboManager _comboManager = null!;
    private RectTransform _moneyRoot = null!;
    private Text _money = null!;

    /// <summary>The hand of the drag-to-fight prompt, swung while the prompt shows, and its title, which breathes.</summary>
    private RectTransform? _dragHand;
    private RectTransform? _dragTitle;

    private Tween? _weaponBackgroundSpin;
    private int? _shownMoney;

    /// <summary>When the counted money last went up (the coin gives a little bounce), scaled time.</summary>
    private double _moneyBumpTime = double.NegativeInfinity;

    /// <summary>Holds the elements at the bottom, kept above the banner advertisement.</summary>
    private RectTransform _aboveBanner = null!;

    public Canvas Canvas => _canvas;

    // The elements a player taps or reads, for tests and tools that act as the player.
    public Button? RetryButton => _retryButton;

    public Button? ContinueButton => _continue;

    public Button? ContinueNoThanksButton => _continueNoThanks;

    public Button WeaponGetItButton => _weaponGetItButton;

    public Button WeaponNoThanksButton => _weapobNoThanksButton;

    public Image WeaponGetItFace => _weaponGetIt;

    public Image WeaponImage => _weaponImage;

    public Button MuteButton => _uiMutedToggleButton.Button;

    public Image ContinueCountDownImage => _continueCountDownImage;

    public Image BossProgressImage => _bossProgress;

    public Text LevelIndexText => _levelIndex;

    public Text MoneyText => _money;

    public RectTransform MoneyRoot => _moneyRoot;

    public GameObject DragToFightRoot => _dragToFightRoot;

    public GameObject ContinueRoot => _continueRoot;

    public GameObject GetNewWeaponRoot => _getNewWeaponRoot;

    public GameObject BossProgressRoot => _boosProgressRoot;

    public GameObject Joypad => _joypad;

    public Image PlayerAnnotationImage => _playerAnnotationImage;

    public LevelResultUIAnimation CompletedLevelAnimation => _completedLevelAnimation;

    public LevelResultUIAnimation FailedLevelAnimation => _failedLevelAnimation;

    public ComboManager comboManager => _comboManager;

    public bool IsDisplayDragToFightButton
    {
        get => _dragToFightRoot.ActiveSelf;
        set => _dragToFightRoot.SetActive(value);
    }

    public bool IsDisplayContinueButton
    {
        get => _continueRoot.ActiveSelf;
        set => _continueRoot.SetActive(value);
    }

    public bool IsDisplayBossProgress
    {
        get => _boosProgressRoot.ActiveSelf;
        set => _boosProgressRoot.SetActive(value);
    }

    public bool IsDisplayJoypad
    {
        get => _joypad.ActiveSelf;
        set => _joypad.SetActive(value);
    }

    public bool IsDisplayMoney
    {
        get => _moneyRoot.GameObject.ActiveSelf;
        set => _moneyRoot.GameObject.SetActive(value);
    }

    public float ContinueCountDownImageValue
    {
        get => _continueCountDownImage.FillAmount;
        set => _continueCountDownImage.FillAmount = value;
    }

    public float BossProgressValue
    {
        get => _bossProgress.FillAmount;
        set => _bossProgress.FillAmount = value;
    }

    /// <summary>Shows the 0-based level index as "Level n" counted from 1.</summary>
    public int LevelIndex
    {
        set => _levelIndex.Content = string.Format(CultureInfo.InvariantCulture, "Level {0}", value + 1);
    }

    /// <summary>Whether the retry watcher fired on the last physics step (one tap fires it once).</summary>
    public bool IsClickedRetryButton => _retryFlagWatcher.IsFlagged;

    public bool IsClickedContinueButton => _isClickContinue;

    public bool IsClickedContinueNoThanksButton => _isClickContinueNoThanks;

    /// <summary>The continue (or get-it) tap flag, which the game controller also clears itself.</summary>
    public bool IsClickContinue
    {
        get => _isClickContinue;
        set => _isClickContinue = value;
    }

    public bool IsClickContinueNoThanks
    {
        get => _isClickContinueNoThanks;
        set => _isClickContinueNoThanks = value;
    }

    public void ResetClickedContinueButton()
    {
        _isClickContinue = false;
        _isClickContinueNoThanks = false;
    }

    public void SetLevelNumberEnabled(bool enabled) => _levelIndex.Enabled = enabled;

    /// <summary>Shows <paramref name="money"/> as a plain integer; the counter shows only for an amount above 0.</summary>
    public void SetUpMoney(int money)
    {
        IsDisplayMoney = money > 0;
        ShowMoney(money);
    }

    public void SetMutedEnabled(bool muteEnabled) => _uiMutedToggleButton.SetEnabled(muteEnabled);

    public void InitializeMutedToggleButton(Action onClickedMutedToggleButton)
    {
        ArgumentNullException.ThrowIfNull(onClickedMutedToggleButton);
        _uiMutedToggleButton.Button.AddListener(onClickedMutedToggleButton);
    }

    /// <summary>Moves the player marker to screen x <paramref name="playerScreenPosition"/>.X (pixels), keeping its height.</summary>
    public void SetPlayerAnnotationPosition(Vector3 playerScreenPosition)
    {
        if (!float.IsFinite(playerScreenPosition.X))
        {
            return;
        }

        var rect = _playerAnnotationImage.RectTransform;
        rect.SetScreenPosition(new Vector2(playerScreenPosition.X, rect.ScreenPosition.Y));
    }

    /// <summary>
    /// The money counter's anchor as a world point <see cref="MoneyWorldDepth"/> in front of the main camera,
    /// so 3D objects moved there appear over the counter; without a camera, the screen point itself.
    /// </summary>
    public Vector3 GetMoneyWorldPosition()
    {
        var screen = _moneyRoot.ScreenPosition;
        var camera = Camera.Main;
        var point = new Vector3(screen.X, screen.Y, MoneyWorldDepth);
        return camera == null ? point : camera.ScreenToWorldPoint(point);
    }

    /// <summary>Resets both result banners (hidden, not started).</summary>
    public void Initialize()
    {
        _completedLevelAnimation.Init();
        _failedLevelAnimation.Init();
    }

    /// <summary>Resets the banners and keeps the input controller for the developer read-out.</summary>
    public void Initialize(InputController inputController)
    {
        ArgumentNullException.ThrowIfNull(inputController);
        Initialize();
        _inputController = inputController;
    }

    /// <summary>Waits, pops the cleared banner, and keeps it up; the banner stays until the next level resets it.</summary>
    public IEnumerator CompletedLevel()
    {
        yield return new WaitForSeconds(_waitStartCompletedLevelDuration);
        _completedLevelAnimation.BeginAnimation();
        yield return new WaitForSeconds(_keepCompletedLevelDuration);
    }

    public IEnumerator FailedLevel()
    {
        yield return new WaitForSeconds(_waitFailedLevelDuration);
        _failedLevelAnimation.BeginAnimation();
        yield return new WaitForSeconds(_keepFailedLevelDuration);
    }

    /// <summary>Shows the counter and counts it linearly from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds, ending on <paramref name="to"/>.</summary>
    public IEnumerator ChangeMoneyCoroutine(int from, int to, float duration)
    {
        IsDisplayMoney = true;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var value = (int)Math.Truncate(from + (to - from) * (double)Math.Clamp(elapsed / duration, 0f, 1f));
            if (_shownMoney is { } shown && value > shown)
            {
                _moneyBumpTime = World.Time.Time;
            }

            ShowMoney(value);
            elapsed += World.Time.FrameDeltaTime;
            yield return null;
        }

        ShowMoney(to);
    }

    /// <summary>
    /// The get-new-weapon dialog. Ends with <see cref="IsClickContinue"/> true when the weapon was taken:
    /// at once without a reward; with one, only once the rewarded advertisement was earned, and
    /// no-thanks appears after <see cref="NoThanksDelay"/> seconds.
    /// </summary>
    public IEnumerator GetNewWeapon(Sprite? sprite, bool withReward, Main.ShowRewardIfNeeded coShowRewardIfNeeded)
    {
        ArgumentNullException.ThrowIfNull(coShowRewardIfNeeded);
        ResetClickedContinueButton();
        _weaponImage.Sprite = sprite ?? HudSprites.WeaponFallback;
        _getNewWeaponRoot.SetActive(true);
        _weaponGetItButton.RemoveAllListeners();
        _weaponGetItButton.AddListener(() => _isClickContinue = true);
        _weapobNoThanksButton.GameObject.SetActive(false);
        if (withReward)
        {
            _weaponGetIt.Sprite = _weaponGetItWithReward;
            _weapobNoThanksButton.RemoveAllListeners();
            _weapobNoThanksButton.AddListener(() => _isClickContinueNoThanks = true);
        }
        else
        {
            _weaponGetIt.Sprite = _weaponGetItNoReward;
        }

        _weaponBackgroundSpin?.Kill();
        _weaponBackground.Transform.LocalRotation = Quaternion.Identity;
        _weaponBackgroundSpin = _weaponBackground.Transform
            .DOLocalRotate(new Vector3(0f, 0f, 360f), WeaponBackgroundTurnSeconds, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1);
        var startTime = World.Time.Time;
        var rewarded = false;
        // The dialog closes however the routine ends, also when its owner stops it.
        try
        {
            while (true)
            {
                while (!_isClickContinue && !_isClickContinueNoThanks)
                {
                    if (withReward && !_weapobNoThanksButton.GameObject.ActiveSelf && World.Time.Time - startTime > NoThanksDelay)
                    {
                        _weapobNoThanksButton.GameObject.SetActive(true);
                    }

                    yield return null;
                }

                if (_isClickContinue && withReward)
                {
                    yield return coShowRewardIfNeeded(result => rewarded = result);
                }

                if (rewarded || !withReward || _isClickContinueNoThanks)
                {
                    break;
                }

                // No reward earned (or none to show): the player may try again or decline.
                ResetClickedContinueButton();
            }
        }
        finally
        {
            _weaponBackgroundSpin?.Kill();
            _weaponBackgroundSpin = null;
            _getNewWeaponRoot.SetActive(false);
        }
    }

    void IFixedUpdatable.FixedUpdate()
    {
        _comboManager.ManualFixedUpdate();
        _retryFlagWatcher.Watch(_isClickedRetryButton);
        if (_retryFlagWatcher.IsFlagged)
        {
            _isClickedRetryButton = false;
        }

        if (_inputPositionView != null && _inputController != null)
        {
            _inputPositionView.Content = _inputController.DiffPressedInputPositionNormalizedScreen.ToString();
        }
    }

    void IUpdatable.Update()
    {
        KeepClearOfBanner();
        BumpMoney();
        if (_dragHand != null && _dragToFightRoot.ActiveInHierarchy)
        {
            var time = (float)World.Time.UnscaledTime;
            SwingDragHand(_dragHand, time);
            if (_dragTitle != null)
            {
                var breath = 1f + 0.04f * MathF.Sin(time * MathF.Tau / 1.8f * 2f);
                _dragTitle.Transform.LocalScale = new Vector3(breath, breath, 1f);
            }
        }
    }

    /// <summary>Wiring once the scene's references are set: banners reset, taps hooked, panels hidden.</summary>
    private void InitializeWhenCreated()
    {
        Initialize();
        _retryButton?.AddListener(() => _isClickedRetryButton = true);
        IsDisplayDragToFightButton = false;
        IsDisplayContinueButton = false;
        _continue?.AddListener(() => _isClickContinue = true);
        _continueNoThanks?.AddListener(() => _isClickContinueNoThanks = true);
        _getNewWeaponRoot.SetActive(false);
    }

    private void ShowMoney(int money)
    {
        // The count-up calls this every frame; a new text only when the number changes.
        if (_shownMoney == money)
        {
            return;
        }

        _shownMoney = money;
        _money.Content = money.ToString(CultureInfo.InvariantCulture);
    }

    private void BumpMoney()
    {
        const float bumpSeconds = 0.12f;
        var since = (float)(World.Time.Time - _moneyBumpTime);
        var bump = since is >= 0f and < bumpSeconds ? 0.12f * (1f - since / bumpSeconds) : 0f;
        var scale = new Vector3(1f + bump, 1f + bump, 1f);
        if (_moneyRoot.Transform.LocalScale != scale)
        {
            _moneyRoot.Transform.LocalScale = scale;
        }
    }

    /// <summary>A drag gesture: the hand presses, slides across and back, and lifts, over and over.</summary>
    private static void SwingDragHand(RectTransform hand, float time)
    {
        const float period = 1.8f;
        const float reach = 190f;
        var phase = time % period / period;
        var x = reach * MathF.Sin(phase * MathF.Tau);
        var press = 1f - 0.08f * MathF.Abs(MathF.Cos(phase * MathF.Tau));
        hand.AnchoredPosition = hand.AnchoredPosition with { X = x };
        hand.Transform.LocalScale = new Vector3(press, press, 1f);
    }
}
