/*
 * Hands Awake, Init and the back button to one PlaceholderExit, which receives the placeholder
 * page built here.
 */
namespace Pavo;

/// <summary>The shop screen.</summary>
public class UIShop : Scene
{
    private readonly PlaceholderExit _exit = new(SceneID.Shop);

    protected override void Awake() => _exit.AddContinueButton(ScenePlaceholder.Build(this, "Shop"));

    public override void Init(object? data) => _exit.Opened();

    public override void OnBackButtonPressed() => _exit.Close();
}
