namespace Pitlane.Engine.UI;

using Pitlane.Engine.Rendering;

/// <summary>A bar from minValue to maxValue; the value is kept within them.</summary>
public sealed class Slider : UIElement
{
    private float _value;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>Whether the player can drag it; progress bars are not.</summary>
    public bool interactable;
    public Color backgroundColor = new(0.1f, 0.1f, 0.12f, 0.85f);
    public Color fillColor = new(0.95f, 0.6f, 0.1f);

    public event Action<float>? onValueChanged;

    public float value
    {
        get => _value;
        set
        {
            writeCount++;
            float v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            onValueChanged?.Invoke(v);
        }
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    /// <summary>How often the value has been written (tests of the loading bar read it).</summary>
    public int writeCount { get; private set; }
}
