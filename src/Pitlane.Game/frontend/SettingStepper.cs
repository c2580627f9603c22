namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Settings;

/// <summary>
/// A number setting (a volume, the interface scale) shown as a bar the mouse drags, with minus and
/// plus buttons for keys and gamepad. It is written to the settings file once the value rests.
/// </summary>
public sealed class SettingStepper : Behaviour
{
    public Func<int> read;
    public Action<int> write;
    public int min, max = 100, step = 5;
    public Slider bar;
    public Text value;
    /// <summary>After the number, e.g. "%".</summary>
    public string unit = "%";

    private const float RestSeconds = 0.4f;
    private int _shown = int.MinValue;
    private float _dirtySince = -1f;
    private string[] _texts;

    protected override void Start()
    {
        if (bar != null)
        {
            bar.minValue = min;
            bar.maxValue = max;
            bar.wholeNumbers = true;
            bar.interactable = true;
            bar.value = Current;
            bar.onValueChanged += v => Set((int)MathF.Round(v / step) * step);
        }
    }

    private int Current => read?.Invoke() ?? min;

    public void Down() => Set(Current - step);

    public void Up() => Set(Current + step);

    private void Set(int v)
    {
        v = Math.Clamp(v, min, max);
        if (v == Current) return;
        write?.Invoke(v);
        _dirtySince = Time.unscaledTime;
    }

    protected override void Update()
    {
        int v = Current;
        if (v != _shown)
        {
            _shown = v;
            if (bar != null) bar.value = v;
            if (value != null) value.text = Caption(v);
        }
        if (_dirtySince >= 0f && Time.unscaledTime - _dirtySince >= RestSeconds)
        {
            _dirtySince = -1f;
            PlayerSettings.Save();
        }
    }

    protected override void OnDisable()
    {
        if (_dirtySince < 0f) return;
        _dirtySince = -1f;
        PlayerSettings.Save();
    }

    // Captions made once per value, so dragging allocates nothing after the first pass.
    private string Caption(int v)
    {
        _texts ??= new string[max - min + 1];
        int i = v - min;
        return _texts[i] ??= v + unit;
    }
}
