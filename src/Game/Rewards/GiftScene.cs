/*
 * Shows a placeholder screen for the gift and leaves the continue button, opening and Back to one
 * shared exit helper.
 */
namespace Pavo;

/// <summary>The gift screen.</summary>
public class GiftScene : Scene
{
    private readonly PlaceholderExit _exit = new(SceneID.Gift);

    protected override void Awake() => _exit.AddContinueButton(ScenePlaceholder.Build(this, "Gift"));

    public override void Init(object? data) => _exit.Opened();

    public override void OnBackButtonPressed() => _exit.Close();
}
