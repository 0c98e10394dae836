namespace Pavo;

/// <summary>A small stage beside a shop tab's list showing a skin at work.</summary>
public interface IShopPreview
{
    /// <summary>Shows the profile's selected skin of the kind.</summary>
    void Show();
    /// <summary>Shows a named skin.</summary>
    void ShowWithId(string name);
    void Hide();
}
