namespace Dashblade.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : UIGraphic
{
    bool _isOn;
    public bool interactable = true;
    public event Action<bool>? onValueChanged;
    public bool isOn
    {
        get => _isOn;
        set { if (_isOn == value) return; _isOn = value; onValueChanged?.Invoke(value); }
    }
    public void SetIsOnWithoutNotify(bool v) => _isOn = v;
}
