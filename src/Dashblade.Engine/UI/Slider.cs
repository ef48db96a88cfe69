namespace Dashblade.Engine.UI;

/// <summary>A horizontal slider: dragging sets <see cref="value"/> between the bounds and raises <see cref="onValueChanged"/>.</summary>
public sealed class Slider : UIGraphic
{
    public float minValue, maxValue = 1f;
    float _value;
    public bool interactable = true;
    public event Action<float>? onValueChanged;
    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, minValue, maxValue);
            if (v == _value) return;
            _value = v;
            onValueChanged?.Invoke(v);
        }
    }
    /// <summary>Sets the value without raising the event (loading settings).</summary>
    public void SetValueWithoutNotify(float v) => _value = Math.Clamp(v, minValue, maxValue);
    public float normalizedValue => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
}
