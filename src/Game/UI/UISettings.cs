namespace Pavo;

/// <summary>The settings popup.</summary>
public class UISettings : PopupTemplate
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Settings");

    public override void OnBackButtonPressed() => Close();
}
