/*
 * Keeps the face texture of a head block in step with what has happened to it. The public Change
 * methods go through ChangeFacialExpression, which finds the texture for the wanted type, applies
 * it and records the type as current. A hurt face also starts a timer, and Update later uses it to
 * bring back the default face. Update checks for a broken head first, so the dead face wins over a
 * running timer. Setup must supply the head, renderer and texture list before a change can show.
 */
using Engine;
using Engine.Rendering;
using Utilities;
using Timer = Utilities.Timer;

namespace MeshVoxelization;

/// <summary>
/// Swaps the face texture ("_BaseMap") on a head block between the default face, a hurt face that
/// stays for a moment after a hit, and the dead face once the head has been knocked off.
/// </summary>
public sealed class FacialExpressionController : Component, IUpdatable
{
    public const string BaseMapProperty = "_BaseMap";
    public const string InvalidFacialTypeWarning = "invalid facial type.";

    private DestructibleVoxelProxyBlockHead? _destructibleVoxelProxyBlockHead;
    private MeshRenderer? _faceMeshRenderer;
    private List<FacialExpressionInfo> _facialExpressionInfos = new();
    private float _autoChangeDefaultFacialExpressionDuration = 1f;
    private MaterialPropertyBlock? _facialExpressionMaterialPropertyBlock;
    private Material? _facialExpressionMaterialInstance;
    private Timer? _autoChangeDefaultFacialExpressionTimer;
    private FacialExpressionTypes _currentFacialType = FacialExpressionTypes.Default;
    private CachedService<Game.ABTestParameters> _parameters;

    public FacialExpressionTypes CurrentFacialType => _currentFacialType;

    /// <summary>How long the hurt face stays (seconds on the physics clock).</summary>
    public float AutoChangeDefaultFacialExpressionDuration
    {
        get => _autoChangeDefaultFacialExpressionDuration;
        set => _autoChangeDefaultFacialExpressionDuration = value;
    }

    /// <summary>Authoring: the block the face is on, the renderer that draws it and one texture per expression.</summary>
    public void Setup(DestructibleVoxelProxyBlockHead head, MeshRenderer faceMeshRenderer, List<FacialExpressionInfo> facialExpressionInfos)
    {
        ArgumentNullException.ThrowIfNull(head);
        ArgumentNullException.ThrowIfNull(faceMeshRenderer);
        ArgumentNullException.ThrowIfNull(facialExpressionInfos);
        _destructibleVoxelProxyBlockHead = head;
        _faceMeshRenderer = faceMeshRenderer;
        // The list is kept by reference, so later edits by the caller are seen by the next lookup.
        // The texture on show is not refreshed here.
        _facialExpressionInfos = facialExpressionInfos;
    }

    // Default is already current, so the face keeps the texture its material has.
    protected override void Awake() => ChangeFacialExpression(FacialExpressionTypes.Default);

    public void ChangeDefaultFacialExpression() => ChangeFacialExpression(FacialExpressionTypes.Default);

    public void ChangeDamagedFacialExpression() => ChangeFacialExpression(FacialExpressionTypes.Damaged);

    public void ChangeDeadFacialExpression() => ChangeFacialExpression(FacialExpressionTypes.Dead);

    public void Update()
    {
        // Runs on each update of a broken head, but once the dead face is current the call returns
        // at once. Another face requested after the break lasts only until the next update.
        if (_destructibleVoxelProxyBlockHead is { IsBroken: true })
        {
            ChangeDeadFacialExpression();
            return;
        }

        var timer = _autoChangeDefaultFacialExpressionTimer;
        if (timer == null)
        {
            return;
        }

        timer.ManualUpdate();
        if (timer.IsCompleted)
        {
            // Dropped before the change because ChangeFacialExpression returns before its own
            // DropTimer when the list has no default entry. The finished timer would otherwise try
            // again, and log a warning, on each update.
            DropTimer();
            ChangeDefaultFacialExpression();
        }
    }

    private void ChangeFacialExpression(FacialExpressionTypes type)
    {
        // A repeated hit therefore does not restart the timer: with a duration of 1 second, a
        // second hit at 0.6 still lets the hurt face end at about 1.
        if (type == _currentFacialType)
        {
            return;
        }

        var info = Find(type);
        // A type without an entry leaves the texture, the timer and the current type as they were.
        if (info == null)
        {
            World.Log.Warning(InvalidFacialTypeWarning);
            return;
        }

        ApplyTexture(info.FacialExpressionTexture);
        DropTimer();
        if (type == FacialExpressionTypes.Damaged)
        {
            // The duration is read here, so a new value set while a hurt face is showing applies
            // from the next one.
            _autoChangeDefaultFacialExpressionTimer = new Timer(_autoChangeDefaultFacialExpressionDuration);
            _autoChangeDefaultFacialExpressionTimer.Start();
        }

        _currentFacialType = type;
    }

    private FacialExpressionInfo? Find(FacialExpressionTypes type)
    {
        // The first match wins if a type is listed twice.
        foreach (var info in _facialExpressionInfos)
        {
            if (info.FacialExpressionType == type)
            {
                return info;
            }
        }

        return null;
    }

    private void ApplyTexture(Texture2D? texture)
    {
        var renderer = _faceMeshRenderer;
        // With no renderer nothing is drawn, yet the caller still records the new type as current.
        if (renderer == null)
        {
            return;
        }

        var parameters = _parameters.Get(World);
        // Missing parameters count as batching on, which sets the texture on the renderer's
        // material; otherwise it goes through a property block.
        if (parameters?.PartsBatch ?? true)
        {
            _facialExpressionMaterialInstance ??= renderer.Material;
            _facialExpressionMaterialInstance?.SetTexture(BaseMapProperty, texture);
        }
        else
        {
            _facialExpressionMaterialPropertyBlock ??= new MaterialPropertyBlock();
            // Reads the renderer's present values into the block first, so that writing it back
            // changes the face texture and keeps the other properties.
            renderer.GetPropertyBlock(_facialExpressionMaterialPropertyBlock);
            _facialExpressionMaterialPropertyBlock.SetTexture(BaseMapProperty, texture);
            renderer.SetPropertyBlock(_facialExpressionMaterialPropertyBlock);
        }
    }

    /// <summary>
    /// A null timer is how Update knows that no return to the default face is due, so stopping it
    /// alone would not be enough.
    /// </summary>
    private void DropTimer()
    {
        _autoChangeDefaultFacialExpressionTimer?.Stop();
        _autoChangeDefaultFacialExpressionTimer = null;
    }
}
