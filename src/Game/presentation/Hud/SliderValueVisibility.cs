/*
 * Mirrors a slider's value into a text element: once Configure has supplied both, a physics step
 * writes the text only when the value differs from the one last written.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Utilities;

/// <summary>Shows a slider's value as text, refreshed every physics step (developer tuning panels).</summary>
public sealed class SliderValueVisibility : Component, IFixedUpdatable
{
    private Slider? _slider;
    private Text? _text;
    /// <summary>
    /// Null until the first write, so a slider resting at 0 still gets its text.
    /// </summary>
    private float? _shown;

    public float SliderValue => _slider?.Value ?? 0f;

    public void Configure(Slider slider, Text text)
    {
        _slider = slider ?? throw new ArgumentNullException(nameof(slider));
        _text = text ?? throw new ArgumentNullException(nameof(text));
    }

    void IFixedUpdatable.FixedUpdate()
    {
        if (_slider == null || _text == null || _shown == _slider.Value)
        {
            return;
        }

        _shown = _slider.Value;
        _text.Content = _slider.Value.ToString(CultureInfo.InvariantCulture);
    }
}
