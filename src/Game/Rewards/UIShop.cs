namespace Pavo;

/// <summary>The shop screen.</summary>
public class UIShop : Scene
{
    private readonly PlaceholderExit _exit = new(SceneID.Shop);

    protected override void Awake() => ScenePlaceholder.Build(this, "Shop");

    public override void Init(object? data) => _exit.Reset();

    public override void OnBackButtonPressed() => _exit.Close();
}
