using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// Fills a text element with the translation of <see cref="key"/> whenever it is shown, and again when the
/// language changes while it is shown. An empty key leaves the text as it was built.
/// </summary>
public sealed class UILocalization : Behaviour
{
    public string key = "";
    /// <summary>The element to fill; the one on the same object when not set.</summary>
    public Text? text;

    private Action<object?>? _onChange;

    /// <summary>Shows the key's translation on <paramref name="target"/> now and keeps it translated.</summary>
    public static UILocalization Bind(Text target, string key)
    {
        var loc = target.GameObject.GetComponent<UILocalization>() ?? target.GameObject.AddComponent<UILocalization>();
        loc.text = target;
        loc.key = key ?? "";
        loc.Refresh();
        return loc;
    }

    /// <summary>Binds the text of the object at <paramref name="path"/> under <paramref name="root"/> ("Face/Label"
    /// of a button); null when there is no text there.</summary>
    public static UILocalization? Bind(Transform root, string path, string key)
    {
        var target = (path.Length == 0 ? root : root.Find(path))?.GameObject.GetComponent<Text>();
        if (target == null) { Log.Warning($"No text at '{path}' under '{root.GameObject.Name}' to show '{key}'."); return null; }
        return Bind(target, key);
    }

    protected override void OnEnable()
    {
        text ??= GameObject.GetComponent<Text>();
        Refresh();
        _onChange ??= _ => Refresh();
        EventManager.Instance?.Subscribe(EventType.OnChangeLanguage, _onChange);
    }

    protected override void OnDisable()
    {
        if (_onChange != null && EventManager.Exists) EventManager.Instance?.Unsubscribe(EventType.OnChangeLanguage, _onChange);
    }

    public void Refresh()
    {
        if (text != null && !string.IsNullOrEmpty(key)) text.Value = Localization.Get(key);
    }
}
