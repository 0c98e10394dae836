using System.Text;

namespace Engine;

/// <summary>A text or binary file loaded from the content folder.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes) { Name = name; Bytes = bytes; }
    public TextAsset(string name, string text) { Name = name; Bytes = Encoding.UTF8.GetBytes(text); _text = text; }

    private string? _text;
    public string Name { get; }
    public byte[] Bytes { get; }
    /// <summary>UTF-8 text with a leading byte-order mark removed.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');
}
