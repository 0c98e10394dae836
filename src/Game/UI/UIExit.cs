namespace Pavo;

/// <summary>The exit popup.</summary>
public class UIExit : PopupTemplate
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Exit");

    public override void OnBackButtonPressed() => Close();
}
