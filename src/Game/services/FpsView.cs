using System.Globalization;
using Engine;
using Engine.UI;

namespace Velmo;

/// <summary>A developer's frame-rate readout: frames per unscaled second, refreshed twice a second.</summary>
public sealed class FpsView : Component, IUpdatable
{
    public const string ResourcePath = "Velmo/Prefabs/FpsView";
    private const float RefreshSeconds = 0.5f;

    public Text? label;

    private int _frames;
    private float _elapsed;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void Update()
    {
        _frames++;
        _elapsed += World.Time.UnscaledDeltaTime;
        if (_elapsed < RefreshSeconds || label == null)
        {
            return;
        }

        // Only twice a second, so the text allocation is no per-frame cost.
        label.Content = (_frames / _elapsed).ToString("F1", CultureInfo.InvariantCulture) + " fps";
        _frames = 0;
        _elapsed = 0;
    }
}
