/*
 * Shows a labelled placeholder with a continue button, and passes both opening and Back to one
 * shared PlaceholderExit.
 */
namespace Pavo;

/// <summary>The chest room.</summary>
public class UIChestRoom : Scene
{
    private readonly PlaceholderExit _exit = new(SceneID.ChestRoom);

    protected override void Awake() => _exit.AddContinueButton(ScenePlaceholder.Build(this, "Chest room"));

    public override void Init(object? data) => _exit.Opened();

    public override void OnBackButtonPressed() => _exit.Close();
}
