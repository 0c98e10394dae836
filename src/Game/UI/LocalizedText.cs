using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>Short forms for screens built in code: a label or button that shows a table text and follows a
/// change of language while shown.</summary>
public static class LocalizedText
{
    /// <summary>Shows the translation of <paramref name="key"/> on the text and keeps it translated.</summary>
    public static Text Localized(this Text text, string key)
    {
        UILocalization.Bind(text, key);
        return text;
    }

    /// <summary>The same for a button built by <see cref="UiBuilder.Button"/> (its "Face/Label" text).</summary>
    public static Button Localized(this Button button, string key)
    {
        UILocalization.Bind(button.Transform, "Face/Label", key);
        return button;
    }

    /// <summary>Shows <paramref name="number"/> in the key's "{0}" pattern ("LEVEL {0}") without creating a string
    /// when only the number changes.</summary>
    public static void SetNumber(this Text text, string key, long number)
    {
        Localization.Affixes(key, out var prefix, out var suffix);
        text.SetNumber(number, prefix, suffix);
    }
}
