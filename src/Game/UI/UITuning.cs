using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The developer panel with sliders for the four magnet values of manual sprinkling. Each slider writes
/// straight into the configuration; Save keeps the values in the key-value store ("tunning_" + key) and Load
/// brings them back (at creation or from its button). The game itself never reads those keys.
/// </summary>
public class UITuning : Behaviour
{
    public const string KeyPrefix = "tunning_";

    public Toggle? toggleHide;
    public Button? btnSave, btnLoad;
    public GameObject? TunningPanel;
    public Transform? content;
    /// <summary>Makes a new slider row under the list (the row template).</summary>
    public Func<Transform, UISlider>? rowTemplate;
    public readonly Dictionary<string, UISlider> dictUISlider = new();
    public readonly List<string> listKey = new();

    protected override void Start()
    {
        toggleHide?.OnValueChanged.AddListener(OnValueChanged);
        btnSave?.OnClick.AddListener(Save);
        btnLoad?.OnClick.AddListener(Load);
        if (toggleHide != null) toggleHide.IsOn = false;
        OnValueChanged(false);
        AddMagnetOptions();
        Load();
    }

    /// <summary>The four magnet rows, each starting at the configuration's value.</summary>
    public void AddMagnetOptions()
    {
        AddNewTunningOption("MAGNET_RADIUS", Config.MAGNET_RADIUS, 0, 1, v => Config.MAGNET_RADIUS = v);
        AddNewTunningOption("CORRECT_RADIUS", Config.CORRECT_RADIUS, 0, 1, v => Config.CORRECT_RADIUS = v);
        AddNewTunningOption("LOSE_CONTROL_FORCE", Config.LOSE_CONTROL_FORCE, 0, 10, v => Config.LOSE_CONTROL_FORCE = v);
        AddNewTunningOption("MAGNET_FORCE", Config.MAGNET_FORCE, 0, 1, v => Config.MAGNET_FORCE = v);
    }

    public void AddNewTunningOption(string id, float value, float min, float max, Action<float> onValueChanged)
    {
        if (dictUISlider.ContainsKey(id))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Already added this key: {0}", id));
            return;
        }
        var parent = content ?? Transform;
        var row = rowTemplate != null ? rowTemplate(parent) : new GameObject(id, parent).AddComponent<UISlider>();
        row.GameObject.Name = id;
        row.Transform.LocalScale = Vector3.One;
        row.Init(id, value, min, max, onValueChanged);
        listKey.Add(id);
        dictUISlider[id] = row;
    }

    public void Save()
    {
        var prefs = Runtime.Current.Prefs;
        foreach (var key in listKey)
        {
            float v = dictUISlider[key].value;
            prefs.SetFloat(KeyPrefix + key, v);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Save {0} = {1}", key, v));
        }
    }

    public void Load()
    {
        var prefs = Runtime.Current.Prefs;
        foreach (var key in listKey)
        {
            var row = dictUISlider[key];
            if (prefs.HasKey(KeyPrefix + key))
            {
                row.SetValue(prefs.GetFloat(KeyPrefix + key));
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Load {0} = {1}", key, row.value));
            }
            else Log.Info(string.Format(CultureInfo.InvariantCulture, "Doesn't has key {0}", key));
        }
    }

    public void OnValueChanged(bool isOn) => TunningPanel?.SetActive(isOn);
}
