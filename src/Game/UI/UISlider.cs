using System.Globalization;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>One tuning row: a name, a slider and the value it shows ("0.##"); moving the slider reports the new
/// value to whoever the row was made for.</summary>
public class UISlider : Behaviour
{
    public Text? txtName;
    public Slider? slider;
    public Text? txtNumb;
    public float minValue, maxValue;
    public Action<float>? onValueChanged;
    private float _curvalue;
    private Action<float>? _update;

    public float value => _curvalue;

    public void Init(string id, float value, float min, float max, Action<float>? onValueChanged)
    {
        if (txtName != null) txtName.Value = id;
        this.onValueChanged = onValueChanged;
        minValue = min;
        maxValue = max;
        if (slider == null) return;
        _update ??= UpdateValue;
        slider.OnValueChanged.RemoveListener(_update);
        slider.OnValueChanged.AddListener(_update);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        UpdateValue(slider.Value);
    }

    /// <summary>Moves the slider, which reports the value like a drag would.</summary>
    public void SetValue(float v)
    {
        if (slider == null) { UpdateValue(v); return; }
        slider.Value = v;
    }

    public void UpdateValue(float v)
    {
        _curvalue = v;
        if (txtNumb != null) txtNumb.Value = v.ToString("0.##", CultureInfo.InvariantCulture);
        onValueChanged?.Invoke(v);
    }
}
