using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Utilities;

namespace Art.Scripts.Core;

/// <summary>
/// Counts the player's hits that follow each other within the chain window and shows the count,
/// from the second hit on, as a popping number coloured by size.
/// </summary>
public sealed class ComboManager : Component, Game.IComboCounter
{
    public const float DefaultComboChain = 1.5f;

    /// <summary>The number starts to fade this long before the chain window ends.</summary>
    private const float FadeLead = 0.5f;

    private CanvasGroup? _rootCanvas;
    private ComboNumber? _hits;
    private Template? _comboNumberPrefab;
    private RectTransform? _numberRoot;
    private Utilities.Timer? _comboTimer;
    private int _comboNumber;
    private readonly List<ComboNumber> _comboNumbers = new();
    private float _comboChain = DefaultComboChain;

    // Made once: a method group passed each physics step would allocate a delegate each time.
    private readonly Action _resetCombo;

    public ComboManager() => _resetCombo = ResetCombo;

    public int comboNumber => _comboNumber;

    public float ComboChain => _comboChain;

    /// <summary>The shown number label (null before the second hit).</summary>
    public ComboNumber? CurrentNumber => _comboNumbers.Count > 0 ? _comboNumbers[0] : null;

    public CanvasGroup RootCanvas => _rootCanvas ?? throw new InvalidOperationException("The combo display is not configured.");

    /// <param name="comboNumberPrefab">A template whose root carries a <see cref="ComboNumber"/>, cloned on first need.</param>
    public void Configure(CanvasGroup rootCanvas, ComboNumber? hits, Template comboNumberPrefab, RectTransform numberRoot)
    {
        _rootCanvas = rootCanvas ?? throw new ArgumentNullException(nameof(rootCanvas));
        _hits = hits;
        _comboNumberPrefab = comboNumberPrefab ?? throw new ArgumentNullException(nameof(comboNumberPrefab));
        _numberRoot = numberRoot ?? throw new ArgumentNullException(nameof(numberRoot));
        _rootCanvas.Alpha = 0f;
    }

    protected override void Start()
    {
        var parameters = SharedServices.Resolve<Game.ABTestParameters>(World);
        if (parameters != null)
        {
            _comboChain = parameters.ComboChain / 1000f;
        }
    }

    public void IncrementCombo()
    {
        _comboNumber++;
        if (_comboNumber > 1)
        {
            RootCanvas.Alpha = 1f;
            var label = NumberLabel();
            label.number = _comboNumber;
            label.color = ColorFor(_comboNumber);
            var delay = _comboChain - FadeLead;
            label.Play(delay);
            _hits?.Play(delay);
        }

        _comboTimer ??= new Utilities.Timer(_comboChain);
        _comboTimer.Start();
    }

    public void ResetCombo() => _comboNumber = 0;

    public void ManualFixedUpdate() => _comboTimer?.ManualFixedUpdate(null, _resetCombo);

    /// <summary>The number's colour for a count: white, then yellow, orange, deep orange and red as it grows.</summary>
    public static Color ColorFor(int count) => count switch
    {
        < 6 => Color.FromBytes(255, 255, 255),
        <= 10 => Color.FromBytes(255, 255, 0),
        <= 15 => Color.FromBytes(255, 170, 43),
        <= 20 => Color.FromBytes(255, 102, 0),
        _ => Color.FromBytes(255, 0, 0),
    };

    private ComboNumber NumberLabel()
    {
        if (_comboNumbers.Count > 0)
        {
            return _comboNumbers[0];
        }

        var root = World.Instantiate(_comboNumberPrefab!, _numberRoot!.Transform);
        root.Transform.LocalPosition = Vector3.Zero;
        var label = root.GetComponent<ComboNumber>()
            ?? throw new InvalidOperationException($"The combo number template '{_comboNumberPrefab!.Name}' has no ComboNumber.");
        _comboNumbers.Add(label);
        return label;
    }
}
