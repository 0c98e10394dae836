using Pavo;

namespace Kestrova;

/// <summary>The cake-delivery scene. Until its own layout exists it uncovers itself and leads on to the bakery,
/// so a free-style order never ends on a dead screen.</summary>
public class GiveCakeController : Scene
{
    private readonly PlaceholderExit _exit = new(SceneID.GiveCake);

    protected override void Awake() => _exit.AddContinueButton(ScenePlaceholder.Build(this, Localization.Get("DELIVERY_TITLE")));

    public override void Init(object? data) => _exit.Opened();

    public override void OnBackButtonPressed() => _exit.Close();
}
