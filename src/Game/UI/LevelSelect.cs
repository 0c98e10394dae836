using System.Globalization;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>The developer level picker: one entry per level of the play order; choosing another level than the
/// player's reloads the play on it.</summary>
public class LevelSelect : Behaviour
{
    public Dropdown? dropdown;
    private Action<int>? _changed;

    protected override void Start()
    {
        if (dropdown == null) return;
        int count = Math.Max(1, AssetManager.LevelList.Count);
        dropdown.Options.Clear();
        // Entries read as level numbers, as the play screen shows them: entry i is level i + 1.
        for (int i = 0; i < count; i++) dropdown.Options.Add((i + 1).ToString(CultureInfo.InvariantCulture));
        dropdown.SetValueWithoutNotify(Math.Clamp((Profile.Instance?.Level ?? 1) - 1, 0, count - 1));
        dropdown.RefreshShownValue();
        _changed ??= OnValueChange;
        dropdown.OnValueChanged.AddListener(_changed);
    }

    public void OnValueChange(int index)
    {
        var p = Profile.Instance;
        if (p == null || p.Level == index + 1) return;
        p.Level = index + 1;
        SceneManager.Instance?.ReloadScene(SceneID.Gameplay, null);
    }
}
