namespace Pavo;

/// <summary>The rating popup.</summary>
public class UIRate : PopupTemplate
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Rate us");

    public override void OnBackButtonPressed() => Close();
}
